using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Desktop.Sandbox;

/// <summary>Keeps the sandbox's filled sprites moving, so a glance shows every fill mode at work.</summary>
public sealed class SandboxMotion : Behaviour
{
    public UISprite? Bar;
    public UISprite? Ring;
    public UISprite? Column;

    protected override void Update()
    {
        float t = Time.GameTime;
        if (Bar != null)
            Bar.FillAmount = 0.55f + 0.4f * MathF.Sin(t * 1.3f);
        if (Ring != null)
            Ring.FillAmount = 0.15f + 0.8f * (t * 0.25f % 1f);
        if (Column != null)
            Column.FillAmount = 0.5f + 0.45f * MathF.Cos(t * 0.9f);
    }
}
