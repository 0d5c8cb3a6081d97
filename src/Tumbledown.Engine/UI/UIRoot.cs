using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// The top of a UI tree: a virtual screen of fixed size (1280×720 unless authored otherwise),
/// scaled to the window and letterboxed. Its object's own transform is ignored: the root is the
/// screen, with the origin at its centre and y up. A root named "Canvas", or one marked
/// <see cref="Overlay"/>, is on the overlay layer, drawn over everything else and given touches first.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public const string OverlayName = "Canvas";

    float virtualWidth = 1280f;
    float virtualHeight = 720f;

    public float VirtualWidth
    {
        get => virtualWidth;
        set => virtualWidth = Positive(value, 1280f, nameof(VirtualWidth));
    }

    public float VirtualHeight
    {
        get => virtualHeight;
        set => virtualHeight = Positive(value, 720f, nameof(VirtualHeight));
    }

    /// <summary>
    /// Puts a root that keeps its own name on the overlay layer: a root kept across scene loads is
    /// older than the next scene's roots and would otherwise end up under all of them.
    /// </summary>
    public bool Overlay { get; set; }

    public bool IsOverlay => Overlay || GameObject.Name == OverlayName;

    /// <summary>How this root sits in the current window.</summary>
    public Letterbox Letterbox
    {
        get
        {
            var state = Runtime.Current.GetSystem<InputSystem>().State;
            return Letterbox.Fit(state.WindowWidth, state.WindowHeight, virtualWidth, virtualHeight);
        }
    }

    protected internal override void OnEnable()
    {
        var runtime = Runtime.Current;
        runtime.GetSystem<InputSystem>();
        runtime.GetSystem<UISystem>().AddRoot(this);
    }

    protected internal override void OnDisable() => Runtime.Current.FindSystem<UISystem>()?.RemoveRoot(this);

    static float Positive(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        Log.Warning($"UIRoot {what} {value} is not a positive size; using {fallback}");
        return fallback;
    }
}
