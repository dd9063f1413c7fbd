/*
 * Checks a scrolling list that shows many rows with few views by giving views that leave the
 * viewport to rows that enter it. List builds a scroll area with the list on it and a NumberedRows
 * source, which makes the views, fills them and notes which row each one shows. The tests scroll
 * by dragging, flinging, turning the wheel or setting a position, and AssertRowsInPlace compares
 * the views with the offset. The offset is 0 at the top and grows downward, while the normalised
 * position is 1 at the top and 0 at the bottom.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

// Inside the engine's namespaces the bare name Math means the namespace; this names System's.

public class RecyclingListTests
{
    private const float RowHeight = 100;
    private const float Viewport = 950;
    // Rows in a 950-pixel viewport: at most ceil(9.5) + 1 partly shown at once.
    private const int MaxViews = 11;

    /// <summary>A list of numbered rows whose views remember the row they show.</summary>
    private sealed class NumberedRows(int count) : IRecyclingListSource
    {
        public int Count = count;
        public int Created, Binds;
        /// <summary>
        /// The row each view was last bound to. Rebinding overwrites the entry, so it follows a
        /// view as it is reused.
        /// </summary>
        public readonly Dictionary<RectLayout, int> RowOf = new();
        public readonly List<Button> Buttons = new();
        public readonly List<int> Clicks = new();

        public int RowCount => Count;
        /// <summary>
        /// The outer class has to be named here, because this method hides the constant of the same
        /// name.
        /// </summary>
        public float RowHeight(int row) => RecyclingListTests.RowHeight;

        public RectLayout? CreateRowView(RecyclingList list)
        {
            Created++;
            var go = list.Runtime.CreateObject("Row", list.Transform);
            var rl = go.AddComponent<RectLayout>();
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            // The row is looked up at the moment of the click. A row captured when the view was
            // made would be wrong as soon as the view is reused.
            b.Clicked += () => Clicks.Add(RowOf[rl]);
            go.AddComponent<Label>();
            return rl;
        }

        public void BindRow(RectLayout view, int row)
        {
            Binds++;
            RowOf[view] = row;
            view.GetComponent<Label>()!.text = "Level " + (row + 1);
        }
    }

    private static (UiFixture ui, ScrollArea scroll, RecyclingList list, NumberedRows rows) List(int count = 100, ScrollMovement movement = ScrollMovement.Elastic)
    {
        var ui = new UiFixture();
        var area = ui.Box("Scroller", new Vector2(0.5f, 0.5f), new Vector2(800, Viewport));
        var scroll = area.GameObject.AddComponent<ScrollArea>();
        scroll.movementType = movement;
        var list = area.GameObject.AddComponent<RecyclingList>();
        var rows = new NumberedRows(count);
        // The source must be in place before ReloadData, which asks it for the rows; 1 starts the
        // list at the top.
        list.DataSource = rows;
        list.ReloadData(1f);
        ui.Tick();
        return (ui, scroll, list, rows);
    }

    // The viewport's top on the screen (1920 tall, centred 950-pixel box).
    private const float ViewTop = (1920 - Viewport) / 2;

    /// <summary>
    /// Checks that the visible rows are bound to the right views, stand at the right height, and
    /// that none is missing. It reads the last layout, so a caller ticks after changing the scroll
    /// position.
    /// </summary>
    private static void AssertRowsInPlace(ScrollArea scroll, RecyclingList list, NumberedRows rows)
    {
        Assert.InRange(list.ViewCount, 1, MaxViews);
        int shown = 0;
        for (int r = list.FirstVisibleRow; r <= list.LastVisibleRow; r++)
        {
            var view = list.ViewForRow(r);
            Assert.NotNull(view);
            Assert.Equal(r, rows.RowOf[view!]);
            // Scrolling down moves rows up: at offset 4525 row 50 starts at 485 + 5000 - 4525 =
            // 960.
            Assert.Equal(ViewTop + r * RowHeight - scroll.ScrollOffset, view.ScreenRect.Y, 2);
            Assert.Equal(RowHeight, view.ScreenRect.Height, 2);
            shown++;
        }
        // Every row that crosses the viewport has its view.
        float top = scroll.ScrollOffset, bottom = top + Viewport;
        int expected = 0;
        // Strict comparisons leave out rows that only touch an edge. At offset 0 rows 0 to 9
        // count, which makes 10; at offset 60 the viewport ends at 1010, so row 10 joins and there
        // are 11.
        for (int r = 0; r < rows.Count; r++) if ((r + 1) * RowHeight > top && r * RowHeight < bottom) expected++;
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Only_the_rows_in_sight_have_views_while_a_hundred_rows_scroll_by()
    {
        var (ui, scroll, list, rows) = List();
        Assert.Equal(100, list.RowCount);
        Assert.Equal(10000, list.ContentHeight, 2);
        Assert.Equal(0, list.FirstVisibleRow);
        AssertRowsInPlace(scroll, list, rows);

        // Drag the list up a little at a time all the way to the bottom, checking every frame.
        var from = new Vector2(540, 1400);
        ui.Down(from);
        var p = from;
        for (int i = 0; i < 40; i++)
        {
            p -= new Vector2(0, 30);
            // The finger would leave the viewport, so it lifts and starts again at 1400. That
            // happens on step 31, when y reaches 470.
            if (p.Y < 500) { ui.Up(p); p = from; ui.Down(p); }
            else ui.Move(p);
            AssertRowsInPlace(scroll, list, rows);
        }
        ui.Up(p);
        for (int i = 0; i < 200; i++)
        {
            // The drag covers only a small part of the list. This sweep goes from 1 to exactly 0
            // in steps of about 45 pixels, less than a row, so the bottom is reached too.
            scroll.VerticalNormalizedPosition = 1f - i / 199f;
            ui.Tick();
            AssertRowsInPlace(scroll, list, rows);
        }
        Assert.Equal(99, list.LastVisibleRow);
        // However far the list scrolled, the source was asked for no more views than can be in
        // sight at once.
        Assert.True(rows.Created <= MaxViews, $"made {rows.Created} views");
        Assert.Equal(1, ui.Canvas.GameObject.Transform.ChildCount);
    }

    /// <summary>
    /// The range is the content less the viewport, 10000 - 950 = 9050, and the offset is (1 -
    /// position) * 9050. Positions outside 0 to 1 are clamped, so 1.7 acts as 1 and -2 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 9050f)]
    [InlineData(0.5f, 4525f)]
    [InlineData(1.7f, 0f)]
    [InlineData(-2f, 9050f)]
    public void The_normalised_position_maps_one_to_the_top_and_zero_to_the_bottom(float position, float offset)
    {
        var (ui, scroll, list, rows) = List();
        scroll.VerticalNormalizedPosition = position;
        ui.Tick();
        Assert.Equal(offset, scroll.ScrollOffset, 2);
        Assert.Equal(Math.Clamp(position, 0, 1), scroll.VerticalNormalizedPosition, 4);
        AssertRowsInPlace(scroll, list, rows);
        // At the very bottom the last row's lower edge meets the viewport's lower edge, with no
        // gap.
        if (position <= 0) Assert.Equal(ViewTop + Viewport, list.ViewForRow(99)!.ScreenRect.YMax, 2);
    }

    [Fact]
    public void Reloading_at_a_position_rebinds_the_views_to_the_new_rows()
    {
        var (ui, scroll, list, rows) = List();
        int created = rows.Created;
        rows.Count = 120;
        list.ReloadData(0.5f);
        ui.Tick();

        Assert.Equal(120, list.RowCount);
        // The range now comes from the new count: 12000 - 950 = 11050, half of which is 5525.
        Assert.Equal(0.5f * (12000 - Viewport), scroll.ScrollOffset, 2);
        AssertRowsInPlace(scroll, list, rows);
        // Reloading binds the existing views again and makes no new ones.
        Assert.Equal(created, rows.Created);

        // A list shorter than its viewport sits at the top.
        rows.Count = 3;
        list.ReloadData(0f);
        ui.Tick();
        Assert.Equal(0, scroll.ScrollOffset);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(3, list.ActiveViewCount);
    }

    [Fact]
    public void A_position_set_before_the_first_layout_is_kept_for_it()
    {
        var ui = new UiFixture();
        var area = ui.Box("Scroller", new Vector2(0.5f, 0.5f), new Vector2(800, Viewport));
        var scroll = area.GameObject.AddComponent<ScrollArea>();
        var list = area.GameObject.AddComponent<RecyclingList>();
        var rows = new NumberedRows(100);
        list.DataSource = rows;
        list.ReloadData(0f);
        // Before the first tick the viewport has no height to work out an offset from, so the
        // position itself has to be remembered and read back unchanged.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        ui.Tick();
        Assert.Equal(9050, scroll.ScrollOffset, 2);
        Assert.Equal(99, list.LastVisibleRow);
    }

    [Fact]
    public void A_fling_carries_on_after_release_slows_down_and_stops_at_the_end()
    {
        var (ui, scroll, _, _) = List(movement: ScrollMovement.Clamped);
        // The finger moves up 100 pixels per step, which scrolls toward the end, hence the
        // positive velocity at release.
        ui.DragPath(new Vector2(540, 1300), new Vector2(540, 700), 6);
        float atRelease = scroll.ScrollOffset;
        Assert.True(scroll.Velocity > 0);
        ui.Tick(10);
        Assert.True(scroll.ScrollOffset > atRelease + 100, "inertia keeps it moving");
        float v = scroll.Velocity;
        ui.Tick(10);
        Assert.True(scroll.Velocity < v);
        ui.Tick(600);
        Assert.Equal(0, scroll.Velocity);

        // Flinging hard toward the end stops exactly at the bottom.
        for (int i = 0; i < 6; i++) ui.DragPath(new Vector2(540, 1400), new Vector2(540, 500), 3);
        ui.Tick(600);
        Assert.Equal(scroll.MaxOffset, scroll.ScrollOffset, 2);
    }

    [Fact]
    public void Dragging_past_the_top_stretches_and_springs_back_when_elastic()
    {
        var (ui, scroll, _, _) = List();
        // The finger stays down, so the stretch can be read before the list springs back.
        ui.DragPath(new Vector2(540, 600), new Vector2(540, 1200), 6, release: false);
        Assert.True(scroll.ScrollOffset < 0, "elastic lets the top come down");
        Assert.True(scroll.ScrollOffset > -600, "but less than the finger moved");
        ui.Up(new Vector2(540, 1200));
        ui.Tick(60);
        Assert.Equal(0, scroll.ScrollOffset, 2);

        var (ui2, clamped, _, _) = List(movement: ScrollMovement.Clamped);
        ui2.DragPath(new Vector2(540, 600), new Vector2(540, 1200), 6, release: false);
        Assert.Equal(0, clamped.ScrollOffset);
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_clamps_at_the_ends()
    {
        var (ui, scroll, _, _) = List();
        // The pointer is placed over the list without pressing, so that the wheel has something to
        // scroll.
        ui.Input.FeedPointer(new Vector2(540, 960), false);
        ui.Input.FeedScroll(-2);
        ui.Tick();
        // Two notches down make 240, so one notch is 120 pixels.
        Assert.Equal(240, scroll.ScrollOffset, 2);
        ui.Input.FeedScroll(5);
        ui.Tick();
        // Five notches up would lead to 240 - 600 = -360. The wheel stops at 0 even though this
        // list is elastic for drags.
        Assert.Equal(0, scroll.ScrollOffset, 2);
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_but_a_drag_that_starts_on_it_only_scrolls()
    {
        var (ui, scroll, list, rows) = List();
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Tick();
        var view = list.ViewForRow(50)!;
        ui.Tap(view.ScreenRect.Center);
        Assert.Equal(new[] { 50 }, rows.Clicks);

        // The drag starts and ends on rows, yet the click list stays as it was: once the list
        // scrolls, the row's press is given up.
        ui.DragPath(view.ScreenRect.Center, view.ScreenRect.Center - new Vector2(0, 300), 5);
        Assert.Equal(new[] { 50 }, rows.Clicks);
    }

    [Fact]
    public void Rows_outside_the_viewport_neither_draw_nor_catch_the_pointer()
    {
        var (ui, scroll, list, _) = List();
        ui.Tick();
        var es = ui.Runtime.EventSystem;
        // Just above the viewport: the canvas is empty there.
        Assert.False(es.IsPointerOverInterface(new Vector2(540, ViewTop - 5)));
        var last = list.ViewForRow(list.LastVisibleRow)!;
        Assert.True(last.ScreenRect.YMax > ViewTop + Viewport, "the last row hangs out of the viewport");
        // At offset 0 the last row, row 9, spans y 1385 to 1485. The point at 1455 is on the row
        // but below the viewport's end at 1435, so the clipping has to apply to the pointer too.
        Assert.False(es.IsPointerOverInterface(new Vector2(540, ViewTop + Viewport + 20)));
        _ = scroll;
    }
}
