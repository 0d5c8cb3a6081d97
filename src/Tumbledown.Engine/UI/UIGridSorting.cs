namespace Tumbledown.Engine.UI;

/// <summary>Order of a grid's cells: the children's order, or their names in ordinal order.</summary>
public enum UIGridSorting
{
    None,
    Alphabetic,
}
