/*
 * Runs a DataManager inside a GameWorld and checks what it makes of the stored progress, when it
 * writes that progress back, and what a second manager may touch. A test hands AddDataManager the
 * text to be found in the store, or none, then reads the live record through world.Save. Losing
 * focus is the event that writes the record to the "savedata" key, so the tests call
 * SetFocus(false) before they look there. DataManager.instance and the DataParam clocks are
 * reached through their types, so they are shared state rather than part of one world.
 */
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Data;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which keeps the static manager
/// and clocks from being changed by another "launcher" class halfway through a test.
/// </summary>
[Collection("launcher")]
public class SaveRecordTests
{
    /// <summary>
    /// The exact text expected after a load and a save. Five values come from the stored input and
    /// the other ten are what loading leaves in fields the input lacks. It is compared as a whole
    /// string, so a new SaveData field or a changed key order means changing this too.
    /// </summary>
    private const string FifteenKeys =
        """{"offmusic":false,"offsound":true,"offvibra":false,"showIntro":false,"rated":false,"requestLoadLevel":false,"FirstTimeInGame":false,"currentLevel":4,"session":2,"tut":0,"hightestLevel":5,"Is_lvShowHint":0,"showHintlevel1":true,"showHintlevel2":false,"showHintlevel3":false}""";

    /// <summary>
    /// Null, empty text and an empty array count as nothing stored and pass without a report.
    /// Broken JSON, a value of the wrong type and a non-empty array count as unreadable and must be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("[]", false)]
    [InlineData("{not json", true)]
    [InlineData("""{"currentLevel":"four"}""", true)]
    [InlineData("""[1,2]""", true)]
    public void Nothing_usable_stored_starts_a_fresh_record_and_still_sets_the_pacing_clocks(string? stored, bool reported)
    {
        using var world = new GameWorld();
        world.AddDataManager(stored);

        // Comparing the JSON text covers all the serialized fields in one assertion.
        Assert.Equal(new SaveData().ToJson(), world.Save.ToJson());
        Assert.NotEqual(default, DataParam.beginShowInter);
        Assert.Equal(DataParam.beginShowInter, DataParam.lastShowInter);
        // SingleOrDefault throws on a second match, so this also holds the manager to one report
        // at most.
        var error = world.Log.Errors.SingleOrDefault(e => e.Contains("saved progress"));
        Assert.Equal(reported, error != null);
        if (reported) Assert.Contains("prefs.json", error);

        // An unreadable record outlives the next save under a key of its own; nothing is kept for an empty one.
        world.Runtime.SetFocus(false);
        // A missing key is turned into null here, so one assertion covers both the kept copy and
        // its absence.
        Assert.Equal(reported ? stored : null, world.Runtime.Prefs.HasKey("savedata.bad") ? world.Runtime.Prefs.GetString("savedata.bad") : null);
        Assert.Equal(new SaveData().ToJson(), world.Runtime.Prefs.GetString("savedata"));
    }

    [Fact]
    public void A_stored_record_with_an_extra_key_and_a_missing_one_loads_and_the_extra_key_is_dropped_at_the_next_save()
    {
        using var world = new GameWorld();
        // oldBuildCoins is the extra key; showHintlevel3 is among the missing ones and must come
        // out false.
        world.AddDataManager("""{"offsound":true,"currentLevel":4,"session":2,"hightestLevel":5,"showHintlevel1":true,"oldBuildCoins":120}""");
        world.Tick();

        Assert.True(world.Save.offsound);
        Assert.Equal(5, world.Save.hightestLevel);
        Assert.False(world.Save.showHintlevel3);
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("saved progress"));

        world.Runtime.SetFocus(false);
        Assert.Equal(FifteenKeys, world.Runtime.Prefs.GetString("savedata"));
    }

    [Fact]
    public void Progress_reaches_the_store_only_when_the_app_loses_focus()
    {
        using var world = new GameWorld();
        var store = new CountingStore();
        // The store has to be swapped before the manager is added, so that its load and its later
        // save both go through the counting one.
        world.Runtime.Prefs = store;
        world.AddDataManager();
        world.Tick();

        world.Save.hightestLevel = 2;
        world.Tick(10);
        Assert.False(world.Runtime.Prefs.HasKey("savedata"));

        world.Runtime.SetFocus(false);
        world.Runtime.SetFocus(true);
        world.Save.hightestLevel = 3;
        // Focus is already held here, so this call must not write. The store therefore still has
        // 2, not 3, and the flush count stays at one.
        world.Runtime.SetFocus(true);

        Assert.Contains("\"hightestLevel\":2,", world.Runtime.Prefs.GetString("savedata"));
        Assert.Equal(1, store.Flushes);
    }

    [Fact]
    public void A_second_data_manager_removes_itself_and_the_first_keeps_the_record()
    {
        using var world = new GameWorld();
        var first = world.AddDataManager();
        // The 7 marks the first manager's record, so the text saved at the end shows whose record
        // survived.
        first.saveData.session = 7;
        var second = world.Make("DataManager2", go => go.AddComponent<DataManager>());
        world.Tick();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, DataManager.instance);
        world.Runtime.SetFocus(false);
        Assert.Contains("\"session\":7,", world.Runtime.Prefs.GetString("savedata"));
    }

    [Fact]
    public void A_refused_data_manager_goes_no_further_it_neither_restarts_the_pacing_clocks_nor_silences_the_log()
    {
        using var world = new GameWorld();
        var clock = new VirtualWallClock(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        world.Runtime.Clock = clock;
        world.AddDataManager();
        var began = DataParam.beginShowInter;
        // Time is moved on so that a second manager setting the clocks again would leave a value
        // different from the one in began.
        clock.Advance(60);

        world.Make("DataManager2", go => go.AddComponent<DataManager>().enableDebug = false);
        world.Tick();

        Assert.Equal(began, DataParam.beginShowInter);
        Assert.Equal(began, DataParam.lastShowInter);
        Assert.True(world.Runtime.Log.Enabled);
    }

    [Fact]
    public void The_data_manager_puts_the_game_in_its_own_culture_whatever_the_machines()
    {
        // The cultures are put back in the finally block, because a changed culture could
        // otherwise carry over into whatever runs next.
        var before = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture);
        try
        {
            // German writes a decimal comma, so 0.5 would print as "0,5" if the manager left this
            // culture in place.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
            System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo("vi-VN");
            using var world = new GameWorld();
            world.AddDataManager();

            Assert.Equal(("en-US", "en-US"), (System.Globalization.CultureInfo.CurrentCulture.Name, System.Globalization.CultureInfo.CurrentUICulture.Name));
            Assert.Equal("0.5", 0.5f.ToString());
        }
        finally
        {
            (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture) = before;
        }
    }
}

internal static class SaveDataJson
{
    /// <summary>
    /// Uses the engine's own mapper, so the result can be compared character for character with
    /// what the manager stores.
    /// </summary>
    public static string ToJson(this SaveData save) => Engine.Json.JsonMapper.ToJson(save);
}
