/*
 * Checks how grids place their children and how a scroll view moves, limits and clips its content.
 * Grid tests set up cells, run the layout by hand or by letting a frame pass, and compare local
 * positions. Scroll tests share one list of eight button rows and read the grid's local y, which
 * starts at 25 and grows as the content moves up. Bounds and positions have y up, so rows further
 * down have smaller values.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    private UIGrid NewGrid(int children, UIGridArrangement arrangement = UIGridArrangement.Horizontal, int maxPerLine = 3)
    {
        var grid = Add<UIGrid>("grid", Root.transform);
        grid.arrangement = arrangement;
        grid.cellWidth = 100f;
        grid.cellHeight = 50f;
        grid.maxPerLine = maxPerLine;
        // Children start far from any expected cell, so one the layout skipped shows up. They are
        // smaller than the cells, so spacing taken from their size would show as well.
        for (int i = 0; i < children; i++) Sprite("item" + i, grid.transform, new Vector2(999f, 999f), 80, 40);
        return grid;
    }

    private static Vector2[] Positions(UIGrid grid) =>
        grid.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => new Vector2(c.localPosition.X, c.localPosition.Y)).ToArray();

    /// <summary>
    /// With 3 per line, the fourth item wraps to (0, -50); vertically with 2 per line, the third
    /// starts a new column at (100, 0). A maximum of 0 means no limit, so all five stay in one row.
    /// </summary>
    public static TheoryData<UIGridArrangement, int, Vector2[]> Arrangements => new()
    {
        { UIGridArrangement.Horizontal, 3, [new(0, 0), new(100, 0), new(200, 0), new(0, -50), new(100, -50)] },
        { UIGridArrangement.Vertical, 2, [new(0, 0), new(0, -50), new(100, 0), new(100, -50), new(200, 0)] },
        { UIGridArrangement.Horizontal, 0, [new(0, 0), new(100, 0), new(200, 0), new(300, 0), new(400, 0)] },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void A_grid_fills_lines_of_at_most_max_per_line_cells(UIGridArrangement arrangement, int maxPerLine, Vector2[] expected)
    {
        var grid = NewGrid(5, arrangement, maxPerLine);

        grid.Reposition();

        Assert.Equal(expected, Positions(grid));
    }

    [Fact]
    public void Inactive_and_destroyed_children_take_no_cell()
    {
        var grid = NewGrid(4);
        grid.transform.GetChild(0).gameObject.SetActive(false);
        EngineObject.Destroy(grid.transform.GetChild(2).gameObject); // still there until the frame ends

        grid.Reposition();

        // Child 1 takes the first cell and child 3 the second, with no gaps left for the two that
        // are skipped.
        Assert.Equal(new Vector3(0f, 0f, 0f), grid.transform.GetChild(1).localPosition);
        Assert.Equal(new Vector3(100f, 0f, 0f), grid.transform.GetChild(3).localPosition);
    }

    [Fact]
    public void A_centred_pivot_centres_the_block_and_names_can_order_it()
    {
        var grid = NewGrid(0, maxPerLine: 2);
        foreach (var n in new[] { "c", "a", "d", "b" }) Sprite(n, grid.transform, Vector2.Zero, 10, 10);
        grid.pivot = new Vector2(0.5f, 0.5f);
        grid.sorting = UIGridSorting.Alphabetic;

        grid.Reposition();

        // Looks children up by name, so the check does not depend on their order in the hierarchy.
        Vector3 Of(string n) => grid.transform.Find(n)!.localPosition;
        // Two columns of 100 and two rows of 50 make a 200 × 100 block; centred on the grid, its
        // first cell has its middle at (-50, 25).
        Assert.Equal(new Vector3(-50f, 25f, 0f), Of("a"));
        Assert.Equal(new Vector3(50f, 25f, 0f), Of("b"));
        Assert.Equal(new Vector3(-50f, -25f, 0f), Of("c"));
        Assert.Equal(new Vector3(50f, -25f, 0f), Of("d"));
    }

    [Fact]
    public void A_grid_lays_itself_out_when_it_starts()
    {
        var grid = NewGrid(2);
        // No call to Reposition here: the frame has to trigger the layout.
        Frames(1);
        Assert.Equal(new Vector3(100f, 0f, 0f), grid.transform.GetChild(1).localPosition);
    }

    /// <summary>A 200 × 100 vertical view at the canvas centre over a grid of eight 50-high rows.</summary>
    private (UIScrollView view, UIGrid grid) ScrollList(List<string> log)
    {
        var view = Add<UIScrollView>("view", Root.transform);
        view.viewSize = new Vector2(200f, 100f);
        var grid = Add<UIGrid>("grid", view.transform);
        grid.cellWidth = 200f;
        grid.cellHeight = 50f;
        grid.maxPerLine = 1;
        for (int i = 0; i < 8; i++) Button("row" + i, grid.transform, Vector2.Zero, log);
        // The rows need their cells before the view is reset, because resetting aligns the view
        // with the content's bounds.
        grid.Reposition();
        view.ResetPosition();
        return (view, grid);
    }

    [Fact]
    public void Resetting_a_scroll_view_brings_the_top_of_its_content_to_the_top_of_the_view()
    {
        var (view, grid) = ScrollList(new List<string>());

        Assert.True(view.TryGetContentBounds(out var b));
        Assert.Equal(50f, b.y + b.height, 3);
        Assert.Equal(400f, b.height, 3);
        // Row 0 is centred on the grid's origin and 50 high, so the grid sits 25 below the view's
        // top edge at 50.
        Assert.Equal(new Vector3(0f, 25f, 0f), grid.transform.localPosition);
    }

    [Fact]
    public void Padding_keeps_a_gap_between_the_content_and_both_ends_of_the_view()
    {
        var (view, grid) = ScrollList(new List<string>());
        view.padding = new Vector2(0f, 10f);

        view.ResetPosition();
        Assert.Equal(new Vector3(0f, 15f, 0f), grid.transform.localPosition); // the first row's top 10 below the view's top

        view.Scroll(-100f); // far past the end
        // The start offset of 25, plus the 300 by which 400 of content exceeds the 100 high view,
        // plus the padding.
        Assert.Equal(25f + 300f + 10f, grid.transform.localPosition.Y, 3); // the last row's bottom 10 above the view's bottom
    }

    [Fact]
    public void Dragging_scrolls_within_the_content_and_cancels_the_click_it_began_on()
    {
        var log = new List<string>();
        var (view, grid) = ScrollList(log);

        // Presses row 1, which covers y -50..0. After scrolling by 60 it covers 10..60, so the
        // release at 30 is still over it and only the drag can have stopped the click.
        Pointer(At(0f, -30f), true);
        Pointer(At(0f, 30f), true);  // drag up 60 px
        Pointer(At(0f, 30f), false);
        Assert.DoesNotContain(log, e => e.EndsWith(":click"));
        Assert.Equal(85f, grid.transform.localPosition.Y, 3); // the content follows the finger

        Pointer(At(0f, -40f), true);
        Pointer(At(0f, 2000f), true); // far past the end: the content stops with its bottom on the view's bottom
        Pointer(At(0f, 2000f), false);
        Assert.True(view.TryGetContentBounds(out var b));
        Assert.Equal(-50f, b.y, 3);

        // Brings row 0 back to y 0..50, where the tap at 20 finds it.
        view.ResetPosition();
        log.Clear();
        Tap(At(0f, 20f)); // a still tap on the first row clicks it
        Assert.Contains("row0:click", log);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var (view, grid) = ScrollList(new List<string>());
        view.scrollWheelFactor = 30f;

        Pointer(At(0f, 0f), false, wheel: -2f);

        // A wheel step of -2 times the factor 30 moves the content up by 60, from 25 to 85.
        Assert.Equal(85f, grid.transform.localPosition.Y, 3);
        Pointer(At(0f, 0f), false, wheel: 5f);
        // Five steps back would be 150, which is more than the 60 scrolled, so the content stops
        // at its start.
        Assert.Equal(25f, grid.transform.localPosition.Y, 3); // not past the top
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_are_cut_away_and_catch_nothing()
    {
        var log = new List<string>();
        ScrollList(log);

        // Row 2 spans y -100..-50 and the view ends at -50, so the tap hits the row's middle but
        // lies outside the clip.
        Tap(At(0f, -75f)); // under the view, where row 2 would be without the clip

        Assert.Empty(log);
    }
}
