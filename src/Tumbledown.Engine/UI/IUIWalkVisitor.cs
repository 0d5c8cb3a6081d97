using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.UI;

/// <summary>What one pass over the UI tree does with the widgets and touch targets it meets.</summary>
internal interface IUIWalkVisitor
{
    bool VisitsWidgets { get; }

    bool VisitsTargets { get; }

    /// <summary>An enabled widget, met before its object's children.</summary>
    void Widget(UIWidget widget, in UIPose pose, float alpha, in UIWalkPlace place);

    /// <summary>
    /// An object with a touch handler or a scroll view, met after its children; <paramref name="minDepth"/>
    /// is the lowest widget depth in its subtree (int.MaxValue when none).
    /// </summary>
    void Target(GameObject go, IReadOnlyList<Component> components, UIWidget? widget, UIPanel? ownPanel, in UIPose pose, in UIWalkPlace place, int minDepth);
}
