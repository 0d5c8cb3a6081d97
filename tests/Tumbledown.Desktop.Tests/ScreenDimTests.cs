/*
 * Builds small frames by hand and asks ScreenDim three things: where a black dim lies, whether the
 * world is just a backdrop behind something covering the screen, and whether two frames differ in
 * that backdrop alone. The frames start from WithUi, which puts a panel at index 0 of the UI list,
 * and Rect or Picture add covers after it. In the named theories, xUnit passes a case name and the
 * test looks up the matching action in a dictionary, so a name must be spelled alike in both
 * places.
 */
using System.Numerics;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

public class ScreenDimTests
{
    /// <summary>
    /// The panel is smaller than the screen, so it never counts as a cover itself, and it moves the
    /// first added command to index 1.
    /// </summary>
    static RenderFrame WithUi(Action<DrawList> fill)
    {
        var frame = new RenderFrame();
        ref var panel = ref frame.Ui.Add();
        panel.Sprite = 3;
        panel.Size = new Vector2(600f, 400f);
        fill(frame.Ui);
        return frame;
    }

    /// <summary>
    /// Add returns a reference into the list, so these assignments change the stored command.
    /// Sprite and Kind are left as Add gives them.
    /// </summary>
    static void Rect(DrawList list, Color color, Vector2 size, Vector2 position = default, float rotation = 0f)
    {
        ref var c = ref list.Add();
        c.Color = color;
        c.Size = size;
        c.Position = position;
        c.Rotation = rotation;
    }

    static readonly Vector2 Screen = new(1280f, 720f);

    [Fact]
    public void AHalfBlackScreenHalvesWhatCameBefore()
    {
        var dim = ScreenDim.Find(WithUi(l => Rect(l, new Color(0f, 0f, 0f, 0.5f), Screen)));
        // The panel is at 0 and the black rectangle at 1, which is the second value here. The last
        // value is the light let through: 1 - 0.5 = 0.5.
        Assert.Equal(new ScreenDim(1, 1, 0.5f), dim);
    }

    [Fact]
    public void TheLastDimCounts()
    {
        var dim = ScreenDim.Find(WithUi(l =>
        {
            Rect(l, new Color(0f, 0f, 0f, 0.5f), Screen);
            Rect(l, new Color(0f, 0f, 0f, 0.25f), Screen * 2f);
        }));
        // The second rectangle, at index 2, decides: 1 - 0.25 = 0.75. Multiplying both dims would
        // have given 0.5 * 0.75 = 0.375.
        Assert.Equal(new ScreenDim(1, 2, 0.75f), dim);
    }

    /// <summary>
    /// A property rather than an initialised field: it reads Cases when asked, after the static
    /// fields below it have been set.
    /// </summary>
    public static TheoryData<string> NotDims => new(Cases.Keys);

    /// <summary>
    /// Each case departs in one way from the half-black screen that is accepted above. The turned
    /// one is twice the screen's size, so at 0.1 radians it still covers every corner and is
    /// refused for its rotation, not for a gap.
    /// </summary>
    static readonly Dictionary<string, Action<DrawList>> Cases = new()
    {
        ["tinted, not black"] = l => Rect(l, new Color(0.2f, 0f, 0f, 0.5f), Screen),
        ["solid black"] = l => Rect(l, Color.Black, Screen),
        ["short of the screen"] = l => Rect(l, new Color(0f, 0f, 0f, 0.5f), Screen - Vector2.One),
        ["off centre"] = l => Rect(l, new Color(0f, 0f, 0f, 0.5f), Screen, new Vector2(10f, 0f)),
        ["turned"] = l => Rect(l, new Color(0f, 0f, 0f, 0.5f), Screen * 2f, rotation: 0.1f),
        ["inside a clip"] = l =>
        {
            l.Add().Kind = DrawKind.PushClip;
            Rect(l, new Color(0f, 0f, 0f, 0.5f), Screen);
            l.Add().Kind = DrawKind.PopClip;
        },
    };

    [Theory]
    [MemberData(nameof(NotDims))]
    public void OnlyAnUnclippedSquareSeeThroughBlackOverTheWholeScreenIsADim(string name) =>
        Assert.False(ScreenDim.Find(WithUi(Cases[name])).Exists);

    /// <summary>
    /// Rect appends the command, then the sprite is set on that last entry, so nothing may be added
    /// in between.
    /// </summary>
    static void Picture(DrawList list, int sprite, Color color, Vector2 size, float rotation = 0f)
    {
        Rect(list, color, size, rotation: rotation);
        list[list.Count - 1].Sprite = sprite;
    }

    /// <summary>
    /// The flag is the expected answer for the case of that name in Covers.
    /// </summary>
    public static TheoryData<string, bool> Backdrops => new()
    {
        { "nothing over the world but a panel", false },
        { "a tinted picture over the whole screen", true },
        { "a black dim", true },
        { "an opaque screen", true },
        { "a see-nothing cover", false },
        { "short of the screen", false },
        { "turned", false },
        { "inside a clip", false },
        { "in the overlay", true },
    };

    /// <summary>
    /// Looser than a dim: a tint, an opaque picture or a cover in the overlay counts too. Full
    /// transparency, a gap at the edge, a rotation or a clip still rules a cover out.
    /// </summary>
    static readonly Dictionary<string, Action<RenderFrame>> Covers = new()
    {
        ["nothing over the world but a panel"] = _ => { },
        ["a tinted picture over the whole screen"] = f => Picture(f.Ui, 7, new Color(0.1f, 0.07f, 0.05f, 0.5f), Screen),
        ["a black dim"] = f => Rect(f.Ui, new Color(0f, 0f, 0f, 0.5f), Screen),
        ["an opaque screen"] = f => Picture(f.Ui, 7, Color.White, Screen * 1.1f),
        ["a see-nothing cover"] = f => Picture(f.Ui, 7, new Color(0f, 0f, 0f, 0f), Screen),
        ["short of the screen"] = f => Picture(f.Ui, 7, new Color(0f, 0f, 0f, 0.5f), Screen - Vector2.One),
        ["turned"] = f => Picture(f.Ui, 7, new Color(0f, 0f, 0f, 0.5f), Screen * 2f, rotation: 0.1f),
        ["inside a clip"] = f =>
        {
            f.Ui.Add().Kind = DrawKind.PushClip;
            Picture(f.Ui, 7, new Color(0f, 0f, 0f, 0.5f), Screen);
            f.Ui.Add().Kind = DrawKind.PopClip;
        },
        ["in the overlay"] = f => Picture(f.Overlay, 7, new Color(0f, 0f, 0f, 0.5f), Screen),
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void AnythingSeenOverTheWholeScreenMakesTheWorldABackdrop(string name, bool backdrop)
    {
        var frame = WithUi(_ => { });
        // WithUi leaves the UI size unset, and a cover has to be judged against the size of the
        // screen.
        frame.UiSize = Screen;
        Covers[name](frame);
        Assert.Equal(backdrop, ScreenDim.WorldIsBackdrop(frame));
    }

    public static TheoryData<string, bool> Motions => new()
    {
        { "the camera followed a doll under the end card", true },
        { "a caption pulsed over it", false },
        { "no cover", false },
        { "the cover came in", false },
    };

    /// <summary>
    /// Each action gets the frame on show and the next one, equal until then, and makes the
    /// difference to be judged. Clearing a list takes away the panel and the cover together.
    /// </summary>
    static readonly Dictionary<string, Action<RenderFrame, RenderFrame>> Moves = new()
    {
        ["the camera followed a doll under the end card"] = (_, next) => next.CameraPosition = new Vector2(3f, 1f),
        ["a caption pulsed over it"] = (_, next) => next.Ui[0].Color = new Color(1f, 1f, 1f, 0.5f),
        ["no cover"] = (shown, next) =>
        {
            shown.Ui.Clear();
            next.Ui.Clear();
            next.CameraPosition = Vector2.One;
        },
        ["the cover came in"] = (shown, _) => shown.Ui.Clear(),
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void AWorldMovingUnderAStillCoverIsOnlyABackdrop(string name, bool onlyBackdrop)
    {
        // Called twice to give two separate frames with equal content: the panel at index 0 and
        // the full-screen picture at index 1.
        RenderFrame Covered()
        {
            var frame = WithUi(_ => { });
            frame.HasCamera = true;
            Picture(frame.Ui, 7, new Color(0.1f, 0.07f, 0.05f, 0.5f), Screen);
            return frame;
        }
        var shown = Covered();
        var next = Covered();
        Moves[name](shown, next);
        Assert.Equal(onlyBackdrop, ScreenDim.OnlyTheBackdropMoved(shown, next, 0.25f));
    }
}
