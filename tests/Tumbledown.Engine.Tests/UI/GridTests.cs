/*
 * Checks where UIGrid places its children, and when it does so. The theory calls Reposition
 * directly and compares local positions for several arrangements, line lengths and pivots. The
 * other tests cover which children get a cell and in what order, and the layouts the grid runs by
 * itself during a host step. Children start away from their cells, so that a layout that did not
 * run shows up.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

public class GridTests
{
    /// <summary>
    /// Each array holds x, y pairs, so cell i is at 2i and 2i + 1. A MaxPerLine of 0 means one
    /// unbroken line, and rows go down into negative y. With BottomRight the last column and row
    /// sit at 0: three columns start at -200, and two rows start at 50.
    /// </summary>
    public static TheoryData<UIGridArrangement, int, UIPivot, float[]> Layouts => new()
    {
        // 5 cells of 100×50; expected local (x, y) of each cell in order.
        { UIGridArrangement.Horizontal, 0, UIPivot.TopLeft, [0, 0, 100, 0, 200, 0, 300, 0, 400, 0] },
        { UIGridArrangement.Horizontal, 2, UIPivot.TopLeft, [0, 0, 100, 0, 0, -50, 100, -50, 0, -100] },
        { UIGridArrangement.Vertical, 2, UIPivot.TopLeft, [0, 0, 0, -50, 100, 0, 100, -50, 200, 0] },
        { UIGridArrangement.Vertical, 0, UIPivot.TopLeft, [0, 0, 0, -50, 0, -100, 0, -150, 0, -200] },
        // Centred: the block of cell centres is centred on the grid (3 columns × 2 rows here).
        { UIGridArrangement.Horizontal, 3, UIPivot.Center, [-100, 25, 0, 25, 100, 25, -100, -25, 0, -25] },
        { UIGridArrangement.Horizontal, 3, UIPivot.BottomRight, [-200, 50, -100, 50, 0, 50, -200, 0, -100, 0] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Reposition_puts_each_entry_in_its_cell(UIGridArrangement arrangement, int maxPerLine, UIPivot pivot, float[] expected)
    {
        var scene = new UiScene();
        var grid = UiScene.Node("Grid", scene.Root.Transform).AddComponent<UIGrid>();
        grid.CellWidth = 100f;
        grid.CellHeight = 50f;
        grid.MaxPerLine = maxPerLine;
        grid.Arrangement = arrangement;
        grid.Pivot = pivot;
        var cells = new List<Transform>();
        // The far-off start makes an entry that was not moved fail, even one whose cell is at the
        // origin.
        for (int i = 0; i < 5; i++)
            cells.Add(UiScene.Node($"Cell{i}", grid.Transform, 999f, 999f).Transform);

        grid.Reposition();

        for (int i = 0; i < 5; i++)
            Assert.Equal(new Vector3(expected[2 * i], expected[2 * i + 1], 0f), cells[i].LocalPosition);
    }

    [Fact]
    public void Inactive_entries_take_no_cell_and_alphabetic_sorting_orders_by_name()
    {
        var scene = new UiScene();
        var grid = UiScene.Node("Grid", scene.Root.Transform).AddComponent<UIGrid>();
        grid.CellWidth = 10f;
        grid.Sorting = UIGridSorting.Alphabetic;
        var c = UiScene.Node("c", grid.Transform).Transform;
        // Sorted by name this entry would come first, so if it took a cell the others would land
        // on 10, 20 and 30. It must also keep its own position.
        var hidden = UiScene.Node("a", grid.Transform, 7f, 7f).Transform;
        var b = UiScene.Node("b", grid.Transform).Transform;
        var d = UiScene.Node("d", grid.Transform).Transform;
        hidden.GameObject.SetActive(false);

        grid.Reposition();

        Assert.Equal([0f, 10f, 20f], new[] { b.LocalPosition.X, c.LocalPosition.X, d.LocalPosition.X });
        Assert.Equal(new Vector3(7f, 7f, 0f), hidden.LocalPosition);
    }

    [Fact]
    public void A_grid_lays_out_at_its_start_and_when_asked_to_at_the_next_update()
    {
        var scene = new UiScene();
        var grid = UiScene.Node("Grid", scene.Root.Transform).AddComponent<UIGrid>();
        grid.CellWidth = 10f;
        var first = UiScene.Node("0", grid.Transform, 5f).Transform;
        var second = UiScene.Node("1", grid.Transform, 5f).Transform;
        // Reposition is not called here, so the move from 5 to 10 comes from the grid's own start.
        scene.Host.Step();
        Assert.Equal(10f, second.LocalPosition.X);

        var third = UiScene.Node("2", grid.Transform, 5f).Transform;
        // The grid has already started, so the new entry gets its cell through this request. The
        // step carries it out and clears the flag, so one request gives one layout.
        grid.RepositionNow = true;
        scene.Host.Step();
        Assert.Equal([0f, 10f, 20f], new[] { first.LocalPosition.X, second.LocalPosition.X, third.LocalPosition.X });
        Assert.False(grid.RepositionNow);
    }
}
