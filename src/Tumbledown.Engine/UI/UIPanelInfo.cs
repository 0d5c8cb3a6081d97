using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>One panel met by the walk: its order and the clip its widgets are drawn and touched inside.</summary>
internal struct UIPanelInfo
{
    public int Depth;
    public int Tree;
    public bool Clips;
    public RectF Clip;
}
