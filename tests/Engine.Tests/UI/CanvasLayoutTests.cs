/*
 * Checks where boxes end up on screen for given anchors, pivots, offsets, parents and screen
 * shapes. Each test builds boxes on the fixture's canvas, changes them or the screen, calls Tick
 * to run the layout, and only then reads ScreenRect. Sizes and offsets are given in units of a
 * 1080 by 1920 reference and multiplied by the canvas's scale factor, while ScreenRect is in real
 * pixels. Anchors, pivots and offsets count y upward, whereas ScreenRect has y 0 at the top, which
 * is why many expected values subtract from the screen's height.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The expected factor is (w / 1080)^(1 - match) * (h / 1920)^match. For 1080 by 2400 at match
    /// 0.2 that is 1^0.8 * 1.25^0.2 = 1.0456, and for 1536 by 2048 at 0.5 it is the square root of
    /// 1.4222 * 1.0667 = 1.2317. A plain average would give 1.2444 in the last case, so the rows
    /// tell the two ways of blending apart.
    /// </summary>
    [Theory]
    // The reference phone is 1:1 at every match.
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    // A tall phone: the width matches, the height is 1.25 times the reference.
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 0.2f, 1.0456395f)]
    [InlineData(1080, 2400, 0.5f, 1.1180340f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    // A tablet: wide (1.42) but hardly taller (1.07); the blend is taken on a log scale.
    [InlineData(1536, 2048, 0f, 1.4222222f)]
    [InlineData(1536, 2048, 0.5f, 1.2316806f)]
    [InlineData(1536, 2048, 1f, 1.0666667f)]
    // Half the reference in both directions.
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    public void A_reference_box_is_scaled_by_the_screen_shape_and_the_match(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h, match);
        var box = ui.Box("Box", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        ui.Tick();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(200 * expected, box.ScreenRect.Width, 2);
        Assert.Equal(100 * expected, box.ScreenRect.Height, 2);
        // Centred on the screen whatever the scale.
        Assert.Equal(w / 2f, box.ScreenRect.Center.X, 2);
        Assert.Equal(h / 2f, box.ScreenRect.Center.Y, 2);
    }

    [Fact]
    public void The_scale_follows_a_resized_window_and_a_changed_match()
    {
        var ui = new UiFixture(1080, 1920, 1f);
        var box = ui.Box("Box", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        ui.Tick();
        Assert.Equal(100, box.ScreenRect.Width, 2);

        // Nothing announces the new size; the next tick has to notice it. At match 1 only the
        // height counts, so 2400 / 1920 = 1.25 turns 100 into 125.
        ui.Graphics.Width = 1080;
        ui.Graphics.Height = 2400;
        ui.Tick();
        Assert.Equal(125, box.ScreenRect.Width, 2);

        // At match 0 only the width counts, and that is still the reference 1080, so the box
        // returns to 100.
        ui.Scaler.matchWidthOrHeight = 0f;
        ui.Tick();
        Assert.Equal(100, box.ScreenRect.Width, 2);
    }

    [Fact]
    public void Stretched_anchors_fill_the_parent_less_the_insets()
    {
        var ui = new UiFixture(540, 960);
        var panel = ui.Box("Panel", Vector2.Zero, Vector2.Zero);
        // Stretch replaces the zero anchor and size given to Box, so the panel's size comes from
        // its parent and the insets alone.
        panel.Stretch(left: 40, bottom: 100, right: 60, top: 20);
        ui.Tick();

        // Reference insets are halved on a half-size screen; y is up, so "top" is the screen's top edge.
        Assert.Equal(new RectF(20, 10, 540 - 20 - 30, 960 - 10 - 50), panel.ScreenRect);
    }

    [Fact]
    public void The_pivot_and_the_offset_place_a_box_from_its_anchor_with_y_up()
    {
        var ui = new UiFixture();
        // Anchored at the screen's bottom-left with the pivot in its own bottom-left corner, so
        // the offset (100, 50) is where that corner goes. Its top is then at 1920 - 50 - 200 =
        // 1670.
        var parent = ui.Box("Bar", new Vector2(0, 0), new Vector2(400, 200), new Vector2(100, 50));
        parent.pivot = Vector2.Zero;
        // Anchored at the parent's top-right, pivot at the child's own top-right, moved 10 left and 20 down.
        var child = ui.Box("Badge", new Vector2(1, 1), new Vector2(50, 40), new Vector2(-10, -20), parent.GameObject);
        child.pivot = new Vector2(1, 1);
        ui.Tick();

        Assert.Equal(new RectF(100, 1920 - 50 - 200, 400, 200), parent.ScreenRect);
        // The parent's top-right corner is (500, 1670). Moving 10 left and 20 down puts the
        // child's top-right at (490, 1690), and its width of 50 puts the left edge at 440.
        Assert.Equal(new RectF(100 + 400 - 10 - 50, 1920 - 250 + 20, 50, 40), child.ScreenRect);
    }

    [Fact]
    public void Objects_without_a_layout_pass_their_parents_rectangle_down_and_scale_carries_down()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // The scale works around the centred pivot: 400 becomes 200, and the panel runs from 440
        // to 640 across.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The group has no RectLayout, so the label and the inner box under it are placed as if
        // they were direct children of the panel.
        var group = ui.Runtime.CreateObject("Group", panel.Transform);
        var label = ui.Runtime.CreateObject("Text", group.Transform).AddComponent<Label>();
        var inner = ui.Box("Inner", new Vector2(0.5f, 0.5f), new Vector2(100, 100), default, group);
        ui.Tick();

        Assert.Equal(new RectF(440, 860, 200, 200), panel.ScreenRect);
        Assert.Equal(panel.ScreenRect, label.ScreenRect);
        // The canvas scale is 1 here, so the label's pixel scale is just the panel's 0.5,
        // inherited through the group.
        Assert.Equal(0.5f, label.PixelScale, 4);
        Assert.Equal(50, inner.ScreenRect.Width, 3);
    }

    [Fact]
    public void Inactive_objects_are_neither_laid_out_nor_drawn()
    {
        var ui = new UiFixture();
        var img = ui.Box("Image", new Vector2(0.5f, 0.5f), new Vector2(100, 100)).GameObject.AddComponent<Image>();
        ui.Tick();
        Assert.Equal(1, ui.Graphics.DrawCalls);

        img.GameObject.SetActive(false);
        ui.Tick();
        // The count covers the latest frame alone, so a hidden image brings it down from 1 to 0.
        Assert.Equal(0, ui.Graphics.DrawCalls);
    }

    [Fact]
    public void Moving_under_another_parent_can_keep_the_place_on_screen()
    {
        // At match 1 the height of 2400 gives a scale of 1.25, so a reparenting that mixed up
        // reference units and pixels would show in the result.
        var ui = new UiFixture(1080, 2400, 1f);
        var hud = ui.Box("Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch(0, 300, 0, 0);
        // The new parent differs from the old one in size and position, so keeping the button's
        // old anchor and offset would move it.
        var mask = ui.Box("Mask", new Vector2(0.5f, 0.5f), new Vector2(600, 600), new Vector2(50, -80));
        var button = ui.Box("Hint", new Vector2(1, 1), new Vector2(160, 160), new Vector2(-100, -100), hud.GameObject);
        ui.Tick();
        // ScreenRect holds the result of the last layout, so it must be read after the tick and
        // before the move.
        var before = button.ScreenRect;

        button.SetParentKeepingScreenRect(mask.Transform);
        ui.Tick();

        // The button must really have changed parent; the equal rectangles below would also hold
        // if nothing had happened.
        Assert.Same(mask.Transform, button.Transform.Parent);
        Assert.Equal(before.X, button.ScreenRect.X, 2);
        Assert.Equal(before.Y, button.ScreenRect.Y, 2);
        Assert.Equal(before.Width, button.ScreenRect.Width, 2);
        Assert.Equal(before.Height, button.ScreenRect.Height, 2);
    }

    [Theory]
    [InlineData(false, false)] // a play screen never shown yet, as behind the first loading bar
    [InlineData(true, true)] // shown once, hidden, and the screen changed meanwhile
    public void A_hidden_object_moves_to_where_it_would_be_shown(bool shownBefore, bool resized)
    {
        var ui = new UiFixture(1080, 2400, 1f);
        var hud = ui.Box("Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch(0, 300, 0, 0);
        var mask = ui.Box("Mask", new Vector2(0.5f, 0.5f), new Vector2(600, 600), new Vector2(50, -80));
        var button = ui.Box("Hint", new Vector2(1, 1), new Vector2(160, 160), new Vector2(-100, -100), hud.GameObject);
        // A twin with the same anchor, size and offset stays under the hud. Wherever it lands once
        // the hud is shown is where the moved button has to be.
        var twin = ui.Box("Twin", new Vector2(1, 1), new Vector2(160, 160), new Vector2(-100, -100), hud.GameObject);
        // With false the hud is hidden before the first tick, so its children have no earlier
        // layout to go by.
        hud.GameObject.SetActive(shownBefore);
        ui.Tick();
        hud.GameObject.SetActive(false);
        // The scale drops from 1.25 to 1 while the hud is hidden, so the rectangle the button had
        // when last shown is out of date.
        if (resized) ui.Graphics.Height = 1920;
        ui.Tick();

        button.SetParentKeepingScreenRect(mask.Transform);
        // Shown again only so that the twin gets laid out; the button already hangs under the
        // mask.
        hud.GameObject.SetActive(true);
        ui.Tick();

        Assert.Equal(twin.ScreenRect.X, button.ScreenRect.X, 2);
        Assert.Equal(twin.ScreenRect.Y, button.ScreenRect.Y, 2);
        Assert.Equal(twin.ScreenRect.Width, button.ScreenRect.Width, 2);
        Assert.Equal(twin.ScreenRect.Height, button.ScreenRect.Height, 2);
    }

    [Fact]
    public void A_grid_lays_its_children_out_in_fixed_columns_and_skips_hidden_ones()
    {
        var ui = new UiFixture();
        var grid = ui.Box("Grid", new Vector2(0, 1), new Vector2(500, 500));
        // With anchor and pivot both top-left, the grid's corner is the screen's (0, 0), so the
        // cells' expected positions need no offset.
        grid.pivot = new Vector2(0, 1);
        var layout = grid.GameObject.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(100, 50);
        layout.spacing = new Vector2(10, 20);
        layout.constraintCount = 2;
        var cells = new List<GameObject>();
        for (int i = 0; i < 6; i++) cells.Add(ui.Runtime.CreateObject("Cell" + i, grid.Transform));
        // The hidden cell gives up its slot, and cells 2, 3, 4 and 5 move up to slots 1, 2, 3 and
        // 4.
        cells[1].SetActive(false);
        ui.Tick();

        RectF At(int i) => cells[i].GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal(new RectF(0, 0, 100, 50), At(0));
        Assert.Equal(new RectF(110, 0, 100, 50), At(2));
        Assert.Equal(new RectF(0, 70, 100, 50), At(3));
        // Slot 4 with two columns is column 0 of row 2, and rows are 50 + 20 = 70 apart, so y is
        // 140.
        Assert.Equal(new RectF(0, 140, 100, 50), At(5));
    }
}
