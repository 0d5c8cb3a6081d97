namespace Tumbledown.Engine.UI;

/// <summary>Where an object sits in the walk's order: its root's order, its panel's index in the walk and its own tree index.</summary>
internal readonly record struct UIWalkPlace(int RootOrder, int Panel, int Tree);
