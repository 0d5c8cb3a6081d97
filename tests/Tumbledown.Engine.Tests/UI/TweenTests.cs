/*
 * Checks the tween components against a clock that the tests advance by hand. Most use Moving,
 * which sets up a one-second move from x 0 to 100, so the x position reads as the percentage
 * played. Tests that need exact times first take a step of zero length to start the tween, then
 * steps of 0.01 seconds. The cases cover game and real time, finishing and replaying, reversing,
 * delays, looping styles and the scale, rotation and alpha variants.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

public class TweenTests
{
    static (HeadlessHost Host, TweenPosition Tween) Moving(bool ignoreTimeScale, float timeScale)
    {
        var host = new HeadlessHost();
        host.Runtime.Clock.TimeScale = timeScale;
        var tween = new GameObject("Mover").AddComponent<TweenPosition>();
        tween.From = Vector3.Zero;
        tween.To = new Vector3(100f, 0f, 0f);
        tween.Duration = 1f;
        tween.IgnoreTimeScale = ignoreTimeScale;
        return (host, tween);
    }

    [Theory]
    [InlineData(false, 1f, 0.5f, 50f)] // game time, half a second in
    [InlineData(false, 0.5f, 0.5f, 25f)] // slow motion halves a game-time tween
    [InlineData(false, 0f, 0.5f, 0f)] // paused: a game-time tween stands still
    [InlineData(true, 0f, 0.5f, 50f)] // a real-time tween goes on through the pause
    [InlineData(true, 0.5f, 0.5f, 50f)]
    [InlineData(false, 1f, 2f, 100f)] // past the end it rests on To
    public void A_tween_moves_with_game_or_real_time(bool ignoreTimeScale, float timeScale, double realSeconds, float expectedX)
    {
        var (host, tween) = Moving(ignoreTimeScale, timeScale);

        host.Step(1, 0.0); // the first frame starts the tween
        // Rounding keeps a quotient just under a whole number from losing a step in the cast to
        // int.
        host.Step((int)Math.Round(realSeconds / 0.01), 0.01);

        Assert.Equal(expectedX, tween.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void A_once_tween_finishes_once_disables_itself_and_replays_after_a_reset()
    {
        var (host, tween) = Moving(false, 1f);
        int finished = 0;
        tween.OnFinished += () => finished++;

        // Thirty default steps take the tween about halfway, as checked below, so ninety run well
        // past its end. The finish must still be counted once.
        host.Step(90);
        Assert.Equal(1, finished);
        Assert.False(tween.Enabled);
        Assert.Equal(100f, tween.Transform.LocalPosition.X);

        // The position returns to From at once, without a step. The tween had disabled itself, and
        // this call with PlayForward sets it going again.
        tween.ResetToBeginning();
        Assert.Equal(0f, tween.Transform.LocalPosition.X);
        tween.PlayForward();
        host.Step(30);
        Assert.InRange(tween.Transform.LocalPosition.X, 40f, 60f);
        host.Step(60);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void PlayReverse_runs_back_to_From()
    {
        var (host, tween) = Moving(false, 1f);
        host.Step(90);
        tween.PlayReverse();
        host.Step(1, 0.0);
        host.Step(25, 0.01);
        // 25 steps of 0.01 play a quarter of the way back from 100, which gives 75.
        Assert.Equal(75f, tween.Transform.LocalPosition.X, 0.01f);
        host.Step(100, 0.01);
        Assert.Equal(0f, tween.Transform.LocalPosition.X);
        Assert.True(tween.IsReversed);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void A_delay_holds_the_start_and_a_reset_rearms_it()
    {
        var (host, tween) = Moving(false, 1f);
        tween.Delay = 0.5f;
        host.Step(1, 0.0);
        host.Step(40, 0.01);
        Assert.Equal(0f, tween.Transform.LocalPosition.X);
        // The 40 steps before reach 0.4 s, inside the 0.5 s delay. These 20 reach 0.6 s, so 0.1 s
        // of the move has played and x is 10.
        host.Step(20, 0.01);
        Assert.Equal(10f, tween.Transform.LocalPosition.X, 0.01f);

        tween.ResetToBeginning();
        host.Step(1, 0.0);
        // If the reset did not bring the delay back, 0.4 s of play would put x at 40 instead of 0.
        host.Step(40, 0.01);
        Assert.Equal(0f, tween.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Loop keeps the fraction of each pass: 1.25 s gives 25. PingPong turns round on every second
    /// pass: 1.25 s is a quarter of the way back, so 75, and 2.25 s is forward again at 25.
    /// </summary>
    [Theory]
    [InlineData(UITweenStyle.Loop, 1.25, 25f)]
    [InlineData(UITweenStyle.Loop, 2.5, 50f)]
    [InlineData(UITweenStyle.PingPong, 1.25, 75f)]
    [InlineData(UITweenStyle.PingPong, 2.25, 25f)]
    public void Looping_styles_keep_going(UITweenStyle style, double seconds, float expectedX)
    {
        var (host, tween) = Moving(false, 1f);
        tween.Style = style;
        host.Step(1, 0.0);
        host.Step((int)Math.Round(seconds / 0.01), 0.01);
        Assert.Equal(expectedX, tween.Transform.LocalPosition.X, 0.05f);
        // Unlike a once tween, a looping one must not disable itself after passing its end.
        Assert.True(tween.Enabled);
    }

    [Fact]
    public void Scale_rotation_and_alpha_tweens_reach_their_targets()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Badge");
        var widget = go.AddComponent<UISprite>();
        var scale = go.AddComponent<TweenScale>();
        scale.From = Vector3.One;
        scale.To = new Vector3(1.4f, 1.4f, 1f);
        var turn = go.AddComponent<TweenRotation>();
        turn.To = new Vector3(0f, 0f, 90f);
        var fade = go.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        // Half the length makes the 25 steps of 0.01 below the midpoint of the fade, hence alpha
        // 0.5. By 1.25 s in all, the three tweens must be resting on their targets.
        fade.Duration = 0.5f;
        host.Step(1, 0.0);
        host.Step(25, 0.01);
        Assert.Equal(0.5f, widget.Alpha, 0.01f);

        host.Step(100, 0.01);

        Assert.Equal(new Vector3(1.4f, 1.4f, 1f), go.Transform.LocalScale);
        Assert.Equal(90f, go.Transform.LocalRotationZ, 0.01f);
        Assert.Equal(1f, widget.Alpha);
    }
}
