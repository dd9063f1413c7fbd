/*
 * Exercises how DataParam.LoadInfoLevel chooses between the fetched text in DataParam.wwwLevel and
 * the local TextAsset/Level.json, and how the chosen rows turn a level number into a template. The
 * tests of that choice build a GameWorld, put a reply in place directly or through Fetch and a
 * loopback server, load, and then read DataParam.createLevel, since the result is left in static
 * state rather than returned. The closing tests leave the choice aside and cover loading a level
 * by its row, the loadNow setting and the component that extends the catalogue text.
 */
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Data;

[Collection("launcher")]
public class CatalogueTests
{
    /// <summary>
    /// Row 5 names template 9 while rows 1 to 4 name their own number, so PrefabFor(5) tells the
    /// two catalogues apart: 9 from this one, null from Remote, which has only two rows.
    /// </summary>
    private const string Local = """{"version":"local","info":[{"level":1,"prefab":1},{"level":2,"prefab":2},{"level":3,"prefab":3},{"level":4,"prefab":4},{"level":5,"prefab":9}]}""";
    private const string Remote = """{"version":"A","info":[{"level":1,"prefab":7},{"level":2,"prefab":3}]}""";

    /// <summary>
    /// The asset calls itself "local", but once loaded its version reads "ver" plus AppVersion,
    /// here "ver1.4.2". AppVersion therefore has to be set before LoadInfoLevel runs.
    /// </summary>
    private static GameWorld WithLocalCatalogue()
    {
        var world = new GameWorld();
        world.Write("TextAsset/Level.json", Local);
        world.Runtime.AppVersion = "1.4.2";
        return world;
    }

    /// <summary>
    /// One flaw is enough to drop the whole reply: an unknown key, a string where a number belongs,
    /// a root that is not an object, or a null version, list or row. Nothing is merged, so level 5
    /// still gives 9 from the local rows. Only the last case has the exact shape.
    /// </summary>
    [Theory]
    [InlineData("", "ver1.4.2", 9)]
    [InlineData("[]", "ver1.4.2", 9)]
    [InlineData("<html>busy</html>", "ver1.4.2", 9)]
    [InlineData("""{"version":"A","info":[{"level":1,"prefab":7}],"extra":1}""", "ver1.4.2", 9)]
    [InlineData("""{"version":"A","info":[{"level":1,"prefab":"seven"}]}""", "ver1.4.2", 9)]
    [InlineData("""[{"level":1,"prefab":7}]""", "ver1.4.2", 9)]
    [InlineData("null", "ver1.4.2", 9)]
    [InlineData("42", "ver1.4.2", 9)]
    [InlineData("""{"version":null,"info":[{"level":1,"prefab":7}]}""", "ver1.4.2", 9)]
    [InlineData("""{"version":"A","info":null}""", "ver1.4.2", 9)]
    [InlineData("""{"version":"A","info":[null]}""", "ver1.4.2", 9)]
    [InlineData(Remote, "A", null)]
    public void The_remote_reply_is_used_only_when_it_reads_as_a_catalogue(string reply, string version, int? level5Template)
    {
        using var world = WithLocalCatalogue();
        DataParam.wwwLevel = reply;

        DataParam.LoadInfoLevel(world.Runtime);

        // The done flag is set whichever catalogue wins, so it says nothing about the source; the
        // version does.
        Assert.True(DataParam.loaddonelevel);
        Assert.Equal(version, DataParam.createLevel.version);
        Assert.Equal(level5Template, DataParam.createLevel.PrefabFor(5));
        if (version == "A") Assert.Equal((7, 3), (DataParam.createLevel.PrefabFor(1), DataParam.createLevel.PrefabFor(2)));
    }

    // The data manager asks the server once, at its start; its reply is what the catalogue is chosen from.
    private static void Fetch(GameWorld world, LoopbackServer server)
    {
        // The address must be in place before the first tick, when the manager sends its request.
        // The spin only waits for the network and does not advance the game, so a second tick is
        // needed for the manager to copy the finished reply into DataParam.wwwLevel.
        var data = world.AddDataManager();
        data.urlLevelAndroid = server.Url("/catalogue");
        world.Tick();
        Assert.True(SpinWait.SpinUntil(() => data.wwwLevel!.IsDone, TimeSpan.FromSeconds(20)), "the reply came");
        world.Tick();
    }

    [Fact]
    public void The_data_managers_reply_is_the_catalogue_the_levels_come_from()
    {
        using var world = WithLocalCatalogue();
        using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, "OK", Remote));

        Fetch(world, server);
        Assert.Equal(Remote, DataParam.wwwLevel);
        DataParam.LoadInfoLevel(world.Runtime);

        Assert.Equal("A", DataParam.createLevel.version);
        Assert.Equal((7, 3), (DataParam.createLevel.PrefabFor(1), DataParam.createLevel.PrefabFor(2)));
    }

    [Fact]
    public void An_empty_reply_plays_the_local_catalogue_and_the_real_one_after_it_still_wins()
    {
        using var world = WithLocalCatalogue();
        // The same server answers both managers: request 1 gets an empty body, request 2 gets
        // Remote.
        using var server = new LoopbackServer((LoopbackExchange x) => x.SendAsync(LoopbackServer.Reply(200, "OK", x.Number == 1 ? "" : Remote)));

        Fetch(world, server);
        Assert.Equal("", DataParam.wwwLevel);
        DataParam.LoadInfoLevel(world.Runtime);
        Assert.Equal("ver1.4.2", DataParam.createLevel.version);

        // A fresh data manager asks again and this time gets the catalogue.
        world.Runtime.DestroyImmediate(world.Data!.GameObject);
        Fetch(world, server);
        // An empty reply does not shut out later remote text the way an unreadable one does, so
        // this load takes Remote and level 1 moves from template 1 to 7.
        DataParam.LoadInfoLevel(world.Runtime);

        Assert.Equal(2, server.Requests);
        Assert.Equal("A", DataParam.createLevel.version);
        Assert.Equal(7, DataParam.createLevel.PrefabFor(1));
    }

    [Fact]
    public void A_remote_text_that_failed_once_is_ignored_for_the_rest_of_the_run()
    {
        using var world = WithLocalCatalogue();
        DataParam.wwwLevel = "not json";
        DataParam.LoadInfoLevel(world.Runtime);
        Assert.True(world.Log.HasError("loi"));

        // This text is valid and would give level 1 template 7. Getting 1 shows that the earlier
        // failure is remembered across loads and not judged afresh for each text.
        DataParam.wwwLevel = Remote;
        DataParam.LoadInfoLevel(world.Runtime);

        Assert.Equal("ver1.4.2", DataParam.createLevel.version);
        Assert.Equal(1, DataParam.createLevel.PrefabFor(1));
    }

    [Fact]
    public void Without_a_local_asset_the_catalogue_stays_empty_and_no_level_loads()
    {
        using var world = new GameWorld();
        DataParam.LoadInfoLevel(world.Runtime);

        Assert.False(DataParam.loaddonelevel);
        Assert.Empty(DataParam.createLevel.info);
        Assert.Null(DataParam.createLevel.PrefabFor(1));
    }

    [Fact]
    public void A_level_plays_the_template_its_row_names_whatever_the_row_says_its_level_is()
    {
        using var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        LevelFiles.WriteLevel(world, 7, new[] { new StepRow("") });
        LevelFiles.WriteLevel(world, 3, new[] { new StepRow("") });
        // Both rows claim level 0, so only their position can decide: level 1 takes the first row
        // and template 7, level 2 the second row and template 3.
        DataParam.createLevel = new CreateLevel { info = { new() { level = 0, prefab = 7 }, new() { level = 0, prefab = 3 } } };
        var game = world.AddGameplay(totalLevel: 2, stored: """{"hightestLevel":2}""");
        world.Tick();

        game.LoadLevel(2);
        Assert.Equal("level3(Clone)", game.levelclone!.Name);
        game.LoadLevel(1);
        Assert.Equal("level7(Clone)", game.levelclone!.Name);
        Assert.Equal(1, world.Save.currentLevel);
    }

    [Fact]
    public void LoadNow_opens_every_level_at_launch()
    {
        using var world = new GameWorld();
        world.AddDataManager();
        // The settings are filled in inside the callback, ahead of the first tick, so the
        // component already holds them when the world starts running.
        world.Make("TestFeature", go =>
        {
            var settings = go.AddComponent<TestFeature>();
            settings.total_level = 40;
            settings.loadNow = true;
        });
        world.Tick();

        Assert.Equal(40, world.Save.hightestLevel);
    }

    [Fact]
    public void The_authoring_aid_tops_the_local_catalogue_up_with_identity_rows_and_keeps_its_order()
    {
        using var world = new GameWorld();
        world.Write("TextAsset/Level.json", """{"version":"x","info":[{"level":1,"prefab":3},{"level":2,"prefab":1}]}""");
        CreateJsonForLevel aid = null!;
        world.Make("Authoring", go => aid = go.AddComponent<CreateJsonForLevel>());
        aid.totalLevel = 4;

        aid.CreateLevel();

        // Two rows exist and totalLevel is 4, so rows 3 and 4 are appended with prefab equal to
        // level. The swapped pair 3, 1 at the front stays as it was.
        Assert.Equal("""{"version":"x","info":[{"level":1,"prefab":3},{"level":2,"prefab":1},{"level":3,"prefab":3},{"level":4,"prefab":4}]}""", aid.Produced);
        // The aid reports progress through the error log, so this entry marks a completed run and
        // not a failure.
        Assert.True(world.Log.HasError("create lv++++"));
    }
}
