/*
 * Checks what the game does when a catalogue entry leads to a template that is absent or is not a
 * level. NextIntoMissingLevelTwo goes on from level 1 to a level 2 whose template is absent, and
 * two tests vary the highest level reached. If level 3 is reached the game moves on to it; if not,
 * nothing is loaded and currentLevel stays at 2. The last test loads a template that exists but
 * has no LevelController.
 */
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

[Collection("launcher")]
public class MissingTemplateTests
{
    // Level 2 names template 9, which this build does not have (a catalogue from a newer version).
    private static (GameWorld world, GameController game) NextIntoMissingLevelTwo(int highest)
    {
        var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        // The arguments are template numbers in level order, so level 2 asks for template 9.
        LevelFiles.UseCatalogue(1, 9, 3);
        var game = world.AddGameplay(stored: $$"""{"hightestLevel":{{highest}},"currentLevel":1,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        world.Tick();
        game.LoadLevel(1);
        game.NextLevel_affterWin();
        return (world, game);
    }

    [Fact]
    public void A_missing_template_is_skipped_for_the_next_level_reached()
    {
        var (world, game) = NextIntoMissingLevelTwo(highest: 3);
        // The helper hands the world over undisposed; this variable, named _, disposes it when the
        // test ends.
        using var _ = world;

        Assert.Equal("level3(Clone)", game.levelclone!.Name);
        Assert.Equal(3, world.Save.currentLevel);
    }

    [Fact]
    public void A_missing_template_at_the_highest_level_leaves_the_player_on_it_for_the_next_play()
    {
        var (world, game) = NextIntoMissingLevelTwo(highest: 2);
        using var _ = world;

        Assert.False(game.LevelLoaded);
        Assert.True(world.Log.HasError("index out of highlevel"));
        Assert.Equal(2, world.Save.currentLevel);

        // Template 2 does exist, so once the catalogue names it, the level kept in the save can
        // load.
        LevelFiles.UseCatalogue(1, 2, 3);
        game.FirstTimePlay();

        Assert.Equal("level2(Clone)", game.levelclone!.Name);
    }

    [Fact]
    public void A_template_that_is_no_level_is_reported_removed_and_skipped_like_a_missing_one()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        world.Write("Level/level2.json", """{ "name": "level2", "children": [ { "name": "Picture" } ] }""");
        var game = world.AddGameplay(stored: """{"hightestLevel":3,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        world.Tick();

        game.LoadLevel(2);
        world.Tick();

        // Exactly one matching error is demanded, so reporting the template twice would fail too.
        Assert.Single(world.Log.Errors, e => e.Contains("Level/level2", StringComparison.Ordinal) && e.Contains("LevelController", StringComparison.Ordinal));
        Assert.Equal("level3(Clone)", game.levelclone!.Name);
        Assert.Equal(3, world.Save.currentLevel);
        Assert.Null(world.Runtime.Find("level2(Clone)"));
    }
}
