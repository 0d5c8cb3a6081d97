/*
 * Builds a scene in code, with no scene document, that shows a failure's title and detail and a
 * hint on how to quit. Register ties the failure to the scene name, and the objects are made only
 * when the scene manager runs the builder. Build then clears the existing roots, adds a camera and
 * a UI root, and hangs three labels on it.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Desktop.Failure;

/// <summary>The window's only scene when the game cannot start: what went wrong, where, and how to leave.</summary>
public static class StartFailureScene
{
    public const string Name = "start-failure";
    public const string CloseHint = "Close the window to quit.";

    static readonly Color Ink = Color.FromBytes(0xFF, 0xF6, 0xE4);
    static readonly Color Muted = Color.FromBytes(0xC9, 0xBE, 0xAE);
    static readonly Color Backdrop = Color.FromBytes(0x2B, 0x21, 0x18);

    public static void Register(Runtime runtime, StartFailure failure) =>
        runtime.Scenes.AddCodeScene(Name, () => Build(failure));

    /// <summary>
    /// Reads Runtime.Current, so the runtime loading this scene must be the current one.
    /// </summary>
    static void Build(StartFailure failure)
    {
        // Nothing of the game stays over the message, not even what it keeps across scenes (a loading cover).
        foreach (var kept in Runtime.Current.Roots.ToList())
        {
            // Switched off before being destroyed, so hiding it does not depend on when the
            // destruction takes effect.
            kept.GameObject.SetActive(false);
            EngineObject.Destroy(kept.GameObject);
        }
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().BackgroundColor = Backdrop;
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        Label("Title", root.Transform, 150f, 1100f, 80f, failure.Title, 44f, Ink);
        var detail = Label("Detail", root.Transform, -20f, 1100f, 220f, failure.Detail, 26f, Ink);
        // The detail's length varies with the document, path and problem it quotes, so its text
        // shrinks to fit the 1100 by 220 box.
        detail.Overflow = UILabelOverflow.ShrinkContent;
        Label("Hint", root.Transform, -220f, 1100f, 50f, CloseHint, 24f, Muted);
    }

    static UILabel Label(string name, Transform parent, float y, float width, float height, string text, float size, Color color)
    {
        var go = new GameObject(name);
        // Parented without keeping the world pose, so the position set next is an offset from the
        // parent.
        go.Transform.SetParent(parent, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var label = go.AddComponent<UILabel>();
        label.Width = width;
        label.Height = height;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
