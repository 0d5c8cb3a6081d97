/*
 * Covers two components that act when the host steps: the animator, which announces the states it
 * plays, and the fitter, which resizes a widget to a fixed ratio. Both tests build objects on a
 * headless host, set the component up, step, and then read the result.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.Tests.UI;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.Rendering;

public class AnimatorAndFitterTests
{
    [Fact]
    public void An_animator_plays_known_states_refuses_unknown_ones_and_holds_a_state_played_while_off()
    {
        var host = new HeadlessHost();
        var animator = new GameObject("Doll").AddComponent<Animator>();
        animator.States = ["NoVehicle0", "NoVehicle1"];
        var heard = new List<string>();
        // Records the order of announcements, so a state that is announced twice or too early
        // shows up.
        animator.StatePlayed += (_, s) => heard.Add(s);

        Assert.True(animator.Play("NoVehicle1"));
        Assert.False(animator.Play("Bike3"));
        animator.Enabled = false;
        // Play accepts the state while disabled, but the listener hears nothing until the animator
        // is on again.
        Assert.True(animator.Play("NoVehicle0"));
        Assert.Equal(["NoVehicle1"], heard);

        animator.Enabled = true;
        host.Step(30);

        Assert.Equal(["NoVehicle1", "NoVehicle0"], heard);
        Assert.Equal("NoVehicle0", animator.CurrentState);
        // Thirty default steps make 0.5 s, so a step is 1/60 s and the held state starts its time
        // at re-enabling.
        Assert.Equal(0.5f, animator.StateTime, 0.001f);
    }

    [Theory]
    [InlineData(RatioFitMode.FitInParent, 2f, 400f, 200f)] // parent 400×300: a wide picture is bound by the width
    [InlineData(RatioFitMode.FitInParent, 0.5f, 150f, 300f)]
    [InlineData(RatioFitMode.EnvelopeParent, 2f, 600f, 300f)]
    [InlineData(RatioFitMode.EnvelopeParent, 0.5f, 400f, 800f)]
    [InlineData(RatioFitMode.WidthControlsHeight, 4f, 100f, 25f)]
    [InlineData(RatioFitMode.HeightControlsWidth, 4f, 200f, 50f)]
    public void The_fitter_keeps_the_ratio_against_its_parent(RatioFitMode mode, float ratio, float width, float height)
    {
        var scene = new UiScene();
        var frame = UiScene.Node("Frame", scene.Root.Transform).AddComponent<UIWidget>();
        frame.Width = 400f;
        frame.Height = 300f;
        var face = UiScene.Node("Face", frame.Transform).AddComponent<RawImage>();
        // This starting size matters to the last two modes: width 100 at ratio 4 gives height 25,
        // and height 50 gives width 200.
        face.Width = 100f;
        face.Height = 50f;
        var fitter = face.GameObject.AddComponent<RatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = ratio;

        scene.Host.Step();

        Assert.Equal(width, face.Width, 0.001f);
        Assert.Equal(height, face.Height, 0.001f);
    }
}
