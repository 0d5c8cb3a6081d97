using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.UI;

/// <summary>
/// Lays its children out in cells: cell i of a horizontal grid sits in column i mod MaxPerLine,
/// row i div MaxPerLine (rows going down), a vertical grid swaps the two. MaxPerLine 0 is one
/// endless line. The block of cells is placed by <see cref="Pivot"/>: top-left puts the first
/// cell's centre at the grid's origin. Children keep their z.
/// </summary>
public sealed class UIGrid : Behaviour
{
    readonly List<Transform> cells = new();
    float cellWidth = 200f;
    float cellHeight = 200f;
    int maxPerLine;

    public float CellWidth
    {
        get => cellWidth;
        set => cellWidth = float.IsFinite(value) ? value : 0f;
    }

    public float CellHeight
    {
        get => cellHeight;
        set => cellHeight = float.IsFinite(value) ? value : 0f;
    }

    public int MaxPerLine
    {
        get => maxPerLine;
        set => maxPerLine = Math.Max(0, value);
    }

    public UIGridArrangement Arrangement { get; set; } = UIGridArrangement.Horizontal;

    /// <summary>Inactive children take no cell.</summary>
    public bool HideInactive { get; set; } = true;

    public UIGridSorting Sorting { get; set; } = UIGridSorting.None;

    public UIPivot Pivot { get; set; } = UIPivot.TopLeft;

    /// <summary>Set to lay out at the next update (content authored with a grid to be filled later).</summary>
    public bool RepositionNow { get; set; }

    public event Action? OnReposition;

    protected internal override void Start() => Reposition();

    protected internal override void Update()
    {
        if (!RepositionNow)
            return;
        RepositionNow = false;
        Reposition();
    }

    /// <summary>Places the children in their cells now.</summary>
    public void Reposition()
    {
        cells.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child destroyed this frame stays in the tree (and takes a cell) until the frame ends;
            // callers that refill a grid at once detach the old entries first.
            if (child.GameObject.IsDestroyed)
                continue;
            if (HideInactive && !child.GameObject.ActiveSelf)
                continue;
            cells.Add(child);
        }
        if (Sorting == UIGridSorting.Alphabetic)
            SortByName(cells);

        int lineLength = maxPerLine > 0 ? maxPerLine : int.MaxValue;
        int lastAlong = 0, lastAcross = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            int along = i % lineLength, across = i / lineLength;
            lastAlong = Math.Max(lastAlong, along);
            lastAcross = Math.Max(lastAcross, across);
        }
        int lastColumn = Arrangement == UIGridArrangement.Horizontal ? lastAlong : lastAcross;
        int lastRow = Arrangement == UIGridArrangement.Horizontal ? lastAcross : lastAlong;
        var pivot = UIWidget.PivotToOffset(Pivot);
        // Top-left is the natural placement; other pivots slide the block so its pivot point sits at the origin.
        float shiftX = lastColumn * cellWidth * pivot.X;
        float shiftY = -lastRow * cellHeight * (1f - pivot.Y);

        for (int i = 0; i < cells.Count; i++)
        {
            int along = i % lineLength, across = i / lineLength;
            int column = Arrangement == UIGridArrangement.Horizontal ? along : across;
            int row = Arrangement == UIGridArrangement.Horizontal ? across : along;
            var t = cells[i];
            t.LocalPosition = new Vector3(column * cellWidth - shiftX, -row * cellHeight - shiftY, t.LocalPosition.Z);
        }
        cells.Clear();
        OnReposition?.Invoke();
    }

    static void SortByName(List<Transform> list)
    {
        // Insertion sort: stable (equal names keep their order) and allocation-free.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && string.CompareOrdinal(list[j].GameObject.Name, item.GameObject.Name) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
