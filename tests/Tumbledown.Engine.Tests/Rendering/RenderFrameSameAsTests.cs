using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Tests.Rendering;

public class RenderFrameSameAsTests
{
    static RenderFrame Scene(string label = "Score 120")
    {
        var f = new RenderFrame { HasCamera = true, CameraPosition = new Vector2(3f, 1f) };
        ref var s = ref f.World.Add();
        s.Sprite = 4;
        s.Position = new Vector2(1f, 2f);
        s.Size = Vector2.One;
        ref var t = ref f.Ui.Add();
        t.Kind = DrawKind.Text;
        // A fresh string each time, as a label that rebuilds its text every frame makes.
        t.Text = new string(label.AsSpan());
        t.FontSize = 24f;
        return f;
    }

    static readonly Dictionary<string, Action<RenderFrame>> Changes = new()
    {
        ["sprite moved a hair"] = f => f.World[0].Position += new Vector2(0f, 1e-5f),
        ["sprite faded"] = f => f.World[0].Color = f.World[0].Color.WithAlpha(0.99f),
        ["text changed"] = f => f.Ui[0].Text = "Score 121",
        ["one more overlay command"] = f => f.Overlay.Add(),
        ["camera moved"] = f => f.CameraPosition += Vector2.UnitX,
        ["camera zoomed"] = f => f.OrthographicSize *= 2f,
        ["background changed"] = f => f.Background = Color.Black,
        ["fill amount changed"] = f => f.World[0].FillAmount = 0.5f,
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    // Tolerance in world units, world move, UI move, turn in radians, expected sameness.
    [InlineData(0.01f, 0.009f, 0f, 0f, true)]
    [InlineData(0.01f, 0.011f, 0f, 0f, false)]
    // The tolerance of one layer does not cover the other: UI is in virtual pixels.
    [InlineData(0.01f, 0f, 0.009f, 0f, false)]
    // A sprite 1 x 1 turned by 0.004 rad moves its corners by about 0.008.
    [InlineData(0.01f, 0f, 0f, 0.004f, true)]
    [InlineData(0.01f, 0f, 0f, 0.006f, false)]
    public void ChangesUnderTheToleranceAreTheSamePicture(float tolerance, float worldMove, float uiMove, float turn, bool same)
    {
        var changed = Scene();
        changed.World[0].Position.X += worldMove;
        changed.World[0].Rotation += turn;
        changed.Ui[0].Position.Y += uiMove;
        Assert.Equal(same, Scene().SameAs(changed, tolerance, uiTolerance: 0.001f));
    }

    [Fact]
    public void TheSamePictureBuiltAgainIsTheSame() => Assert.True(Scene().SameAs(Scene()));

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void AnyVisibleChangeMakesItDifferent(string change)
    {
        var changed = Scene();
        Changes[change](changed);
        Assert.False(Scene().SameAs(changed));
        Assert.False(changed.SameAs(Scene()));
    }
}
