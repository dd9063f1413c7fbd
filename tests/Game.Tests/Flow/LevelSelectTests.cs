/*
 * Checks the level-select grid: how many rows it has, what each cell shows, where it opens and
 * what a tap does, down to the gameplay scene picking up the chosen level. Launched makes a world
 * with a stored save and a level total, then BuildGrid adds the list, the controller and one row
 * of cells and ticks once. Tests bind that row through Controller.BindRow and read its cells. The
 * scroll test calls a static method and needs no world, and the last test builds a gameplay world
 * instead of a grid.
 */
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters because the game
/// keeps state in statics.
/// </summary>
[Collection("launcher")]
public class LevelSelectTests
{
    private sealed class Grid
    {
        /// <summary>
        /// These fields are filled inside the Make callbacks, so they are null until BuildGrid has
        /// run.
        /// </summary>
        public Controller Controller = null!;
        public RecyclingList List = null!;
        public CellView Row = null!;
        public Sprite?[] Sprites => Controller.spriteLevel;
    }

    // The level-select scene's grid: a list fed by the controller, and one row of four cells to bind by hand.
    private static Grid BuildGrid(GameWorld world, int cellsPerRow = 4)
    {
        var grid = new Grid();
        world.Make("Row", go =>
        {
            grid.Row = go.AddComponent<CellView>();
            for (int c = 0; c < cellsPerRow; c++)
            {
                var cell = world.Make("Cell", cellGo =>
                {
                    var view = cellGo.AddComponent<RowCellView>();
                    view.image = cellGo.AddComponent<Image>();
                    view.text = cellGo.AddComponent<Label>();
                    view.container = world.Make("Container", parent: cellGo.Transform);
                }, go.Transform);
                // Cells are added from left to right, so index c in rowCellViews is column c of
                // the row.
                grid.Row.rowCellViews.Add(cell.GetComponent<RowCellView>()!);
            }
        });
        world.Make("Scroller", go =>
        {
            grid.List = go.AddComponent<RecyclingList>();
            grid.Controller = go.AddComponent<Controller>();
            grid.Controller.scroller = grid.List;
            grid.Controller.numberOfCellsPerRow = cellsPerRow;
            // Four bytes hold the single RGBA pixel of a 1 by 1 sprite. The three sprites must be
            // separate objects, so that a cell's state can be told from the one it shows.
            grid.Controller.Unlocked = Sprite.FromPixels("unlocked", 1, 1, new byte[4], 100, System.Numerics.Vector2.Zero);
            grid.Controller.Current = Sprite.FromPixels("current", 1, 1, new byte[4], 100, System.Numerics.Vector2.Zero);
            grid.Controller.Locked = Sprite.FromPixels("locked", 1, 1, new byte[4], 100, System.Numerics.Vector2.Zero);
        });
        world.Tick();
        return grid;
    }

    private static GameWorld Launched(int totalLevel, string stored)
    {
        var world = new GameWorld();
        world.AddDataManager(stored);
        world.AddSettings(totalLevel);
        return world;
    }

    [Theory]
    [InlineData(120, 4, 30, 4)]
    [InlineData(122, 4, 31, 2)]
    [InlineData(3, 4, 1, 3)]
    [InlineData(1, 4, 1, 1)]
    public void The_grid_has_a_row_of_100_units_for_every_started_group_of_cells(int levels, int perRow, int rows, int cellsInLastRow)
    {
        using var world = Launched(levels, "");
        var grid = BuildGrid(world, perRow);

        Assert.Equal(rows, grid.List.RowCount);
        Assert.Equal(rows * 100f, grid.List.ContentHeight);

        // Row rows - 1 is the last one, the only row that can be partly filled. BindRow takes the
        // layout and not the CellView, so a RectLayout is added when the row has none.
        grid.Controller.BindRow(grid.Row.GetComponent<RectLayout>() ?? grid.Row.GameObject.AddComponent<RectLayout>(), rows - 1);
        var cells = grid.Row.rowCellViews;
        Assert.Equal(cellsInLastRow, cells.Count(c => c.container!.ActiveSelf && c.image!.Enabled));
        // Cells past the last level are numbered too: with 3 levels the fourth cell has IndexLevel
        // 4, although only three count as shown.
        for (int c = 0; c < perRow; c++) Assert.Equal((rows - 1) * perRow + c + 1, cells[c].IndexLevel);
    }

    /// <summary>
    /// Levels up to hightestLevel are open and the one equal to currentLevel shows as Current. With
    /// 5 and 4, cell 4 is Current, cell 5 Unlocked and cell 6 Locked. A save of 0 and 0 still opens
    /// level 1, and no cell is Current.
    /// </summary>
    [Theory]
    [InlineData(5, 4, "Unlocked Unlocked Unlocked Current | Unlocked Locked Locked Locked")]
    [InlineData(0, 0, "Unlocked Locked Locked Locked | Locked Locked Locked Locked")]
    [InlineData(1, 1, "Current Locked Locked Locked | Locked Locked Locked Locked")]
    [InlineData(8, 8, "Unlocked Unlocked Unlocked Unlocked | Unlocked Unlocked Unlocked Current")]
    public void Each_cell_shows_locked_open_or_current_from_the_progress(int highest, int current, string expected)
    {
        using var world = Launched(8, $$"""{"currentLevel":{{current}},"hightestLevel":{{highest}}}""");
        var grid = BuildGrid(world);
        var view = grid.Row.GameObject.AddComponent<RectLayout>();

        var states = new List<string>();
        for (int r = 0; r < 2; r++)
        {
            // One row object serves both rows in turn, so its states must be read before the next
            // bind overwrites them.
            grid.Controller.BindRow(view, r);
            states.Add(string.Join(" ", grid.Row.rowCellViews.Select(c => c.LockState(grid.Sprites))));
        }

        Assert.Equal(expected, string.Join(" | ", states));
        // The row was last bound as row 1, whose fourth cell is level 1 * 4 + 3 + 1 = 8.
        Assert.Equal("8", grid.Row.rowCellViews[3].text!.text);
    }

    /// <summary>
    /// Here p is 1 - current / total. Level 8 of 100 gives 0.92 and is kept, while 7 gives 0.93 and
    /// snaps to 1. At the other end 95 of 100 gives 0.05 and is kept, while 117 of 120 gives 0.025
    /// and snaps to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 120, 1f)]      // p = 0.975, near the top
    [InlineData(7, 100, 1f)]      // p = 0.93 exactly
    [InlineData(8, 100, 0.92f)]
    [InlineData(60, 120, 0.5f)]
    [InlineData(95, 100, 0.05f)]  // p = 0.05 is kept
    [InlineData(117, 120, 0f)]    // p = 0.025, near the bottom
    [InlineData(0, 120, 1f)]
    public void The_grid_opens_at_the_current_level_snapped_to_the_ends_near_them(int current, int total, float expected)
    {
        Assert.Equal(expected, Controller.ScrollPositionFor(current, total), 4);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(1, true)]
    public void A_tap_opens_a_reached_level_in_the_gameplay_scene_and_a_locked_one_only_logs(int tapped, bool opens)
    {
        using var world = Launched(8, """{"currentLevel":4,"hightestLevel":5}""");
        world.Write("UI/Loading.json", """{ "name": "Loading", "components": [ { "type": "Loading", "nameScene": "Gameplay" } ] }""");
        MenuLevelScene menu = null!;
        world.Make("MenuLevelScene", go =>
        {
            menu = go.AddComponent<MenuLevelScene>();
            menu.loadingPrefab = world.Runtime.Assets.LoadTemplate("UI/Loading");
        });
        var grid = BuildGrid(world);
        // A level maps to row (tapped - 1) / 4 and column (tapped - 1) % 4, so level 6 is row 1,
        // column 1.
        grid.Controller.BindRow(grid.Row.GameObject.AddComponent<RectLayout>(), (tapped - 1) / 4);

        grid.Row.rowCellViews[(tapped - 1) % 4].OnSelected();

        Assert.Equal(opens, world.Save.requestLoadLevel);
        // A refused tap leaves currentLevel at the saved 4, logs an error and creates no loading
        // bar.
        Assert.Equal(opens ? tapped : 4, world.Save.currentLevel);
        Assert.Equal(!opens, world.Log.HasError("level is locked"));
        Assert.Equal(opens, menu.loading != null);
        // The template's own nameScene is Gameplay, so finding MenuLevel here shows that the tap
        // set it on the new bar.
        if (opens) Assert.Equal((NameScene.MenuLevel, 1.3f, 1), (menu.loading!.nameScene, menu.loading.speedLoad, menu.loading.IndextScene));
    }

    [Fact]
    public void A_level_picked_in_level_select_is_playing_when_the_gameplay_scene_starts()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"requestLoadLevel":true,"currentLevel":3,"hightestLevel":3,"showHintlevel3":true}""");
        world.Tick();

        // The request is cleared once it has been acted on, and Home is hidden because the level
        // starts without a press of Play.
        Assert.False(world.Save.requestLoadLevel);
        Assert.Equal("level3(Clone)", game.levelclone!.Name);
        Assert.True(game.levelclone.ActiveInHierarchy);
        Assert.False(world.Home.ActiveSelf);
    }
}
