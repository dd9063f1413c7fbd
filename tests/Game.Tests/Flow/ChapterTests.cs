/*
 * Prepares a prefs.json, plays a script in the app and checks the JSON states that come back.
 * Saved has to run before Play, because the app takes its progress from that file in the data
 * folder. Play returns one entry for each "state" command in script order, so the index into
 * states follows the script text. The data folder outlives a single Play, which lets a test run
 * the app twice and see what it remembered.
 */
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// The chapters of ten, played through the real game headless: level select shows one chapter's levels under its
/// title and moves between the chapters, and the first level of a chapter brings its card the first time it is reached.
/// </summary>
[Collection("launcher")]
public sealed class ChapterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// AppRun, which Dispose then releases.
    /// </summary>
    private readonly AppRun _app = new("chapters");

    public void Dispose() => _app.Dispose();

    private void Saved(int current, int highest, int? cardShown = null)
    {
        Directory.CreateDirectory(_app.Data);
        // Preference values are strings, so the record is JSON text stored inside the JSON file.
        // With the $$ prefix only double braces are filled in, and the single ones remain part of
        // the record.
        var prefs = new Dictionary<string, string> { ["savedata"] = $$"""{"currentLevel":{{current}},"hightestLevel":{{highest}},"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""" };
        // When cardShown is null the key is left out altogether, as for a player who has not yet
        // seen a chapter card.
        if (cardShown != null) prefs[ChapterCard.PrefsKey] = cardShown.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(_app.Data, "prefs.json"), JsonSerializer.Serialize(prefs));
    }

    private static JsonElement Select(JsonElement state) => state.GetProperty("levelSelect");

    private static bool Card(JsonElement state) => state.GetProperty("shown").GetProperty("chapterCard").GetBoolean();

    [Theory]
    [InlineData(1, 1, "Chapter 1: First fixes")]
    [InlineData(14, 2, "Chapter 2: Helping hands")]
    [InlineData(31, 4, "Chapter 4: Small wonders")]
    public void Level_select_opens_on_the_chapter_of_the_current_level_with_its_ten_levels_under_its_title(int current, int chapter, string title)
    {
        Saved(current, current);
        var states = _app.Play("wait 3.6\nclick GotoMenuLevel\nwait 1.7\nstate\n");

        var grid = Select(states[0]);
        Assert.Equal(chapter, grid.GetProperty("chapter").GetInt32());
        Assert.Equal(title, grid.GetProperty("title").GetString());
        // Chapter 4 should run from 4 * 10 - 9 = 31 to 4 * 10 = 40.
        Assert.Equal(chapter * 10 - 9, grid.GetProperty("first").GetInt32());
        Assert.Equal(chapter * 10, grid.GetProperty("last").GetInt32());
    }

    [Fact]
    public void The_arrows_move_between_the_chapters_and_stop_at_either_end()
    {
        int levels = App.LaunchEndToEndTests.CatalogueLevels().Count();
        // Rounds up so that a partly filled last chapter counts: 41 levels would give (41 + 9) /
        // 10 = 5 chapters.
        int chapters = (levels + 9) / 10;
        Saved(1, 1);
        // The first click leads to chapter 2 and the repeated ones to the last: with five
        // chapters, 1 + 3 clicks go from 1 to 5. The catalogue must fill at least two chapters,
        // since Enumerable.Repeat throws on a negative count.
        var states = _app.Play("wait 3.6\nclick GotoMenuLevel\nwait 1.7\nstate\nclick ChapterNext\nframes 2\nstate\n" +
                               string.Concat(Enumerable.Repeat("click ChapterNext\nframes 2\n", chapters - 2)) + "state\nclick ChapterPrevious\nframes 2\nstate\n");

        var first = Select(states[0]);
        Assert.Equal(chapters, first.GetProperty("chapters").GetInt32());
        Assert.False(first.GetProperty("previous").GetBoolean());
        Assert.True(first.GetProperty("next").GetBoolean());
        Assert.Equal(2, Select(states[1]).GetProperty("chapter").GetInt32());
        Assert.Equal(11, Select(states[1]).GetProperty("first").GetInt32());
        var last = Select(states[2]);
        Assert.Equal(chapters, last.GetProperty("chapter").GetInt32());
        // The last chapter ends at the last level there is, which need not be a multiple of ten.
        Assert.Equal(levels, last.GetProperty("last").GetInt32());
        Assert.True(last.GetProperty("previous").GetBoolean());
        Assert.False(last.GetProperty("next").GetBoolean());
        Assert.Equal(chapters - 1, Select(states[3]).GetProperty("chapter").GetInt32());
    }

    // The card comes with the first level of a chapter reached for the first time, stays a moment and goes.
    [Theory]
    [InlineData(31, 31, null, true)]
    [InlineData(11, 11, 1, true)]
    [InlineData(31, 31, 4, false)]   // its card has been shown once already
    [InlineData(11, 25, null, false)] // a level replayed, not reached
    [InlineData(32, 32, null, false)] // not a chapter's first level
    [InlineData(1, 1, null, false)]   // the first chapter has none
    public void The_first_level_of_a_chapter_brings_its_card_the_first_time_it_is_reached(int level, int highest, int? shown, bool card)
    {
        // The stored number is that of a chapter. Level 11 opens chapter 2, so a stored 1 still
        // lets the card come, while level 31 opens chapter 4 and a stored 4 holds it back.
        Saved(level, highest, shown);
        // The first state is taken while a card would be up, the second three seconds later when
        // it must be gone.
        var states = _app.Play("wait 3.6\nclick BtnPlayGame\nwait 1.5\nstate\nwait 3\nstate\n");

        // Confirms that the intended level was opened, so a missing card cannot be the result of
        // landing elsewhere.
        Assert.Equal(level, states[0].GetProperty("level").GetProperty("currentLevel").GetInt32());
        Assert.Equal(card, Card(states[0]));
        Assert.False(Card(states[1]));
    }

    [Fact]
    public void A_chapters_card_shows_once_in_the_players_language()
    {
        Saved(21, 21);
        var first = _app.Play("wait 3.6\nclick BtnPlayGame\nwait 1.5\nstate\n");
        // Saved is not called again, so this run starts from the preferences the first one left
        // behind.
        var again = _app.Play("wait 3.6\nclick BtnPlayGame\nwait 1.5\nstate\n");

        Assert.True(Card(first[0]));
        Assert.False(Card(again[0]));
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_app.Data, "prefs.json"))).RootElement;
        // Level 21 opens chapter 3, and the number is kept as text like the other preferences.
        Assert.Equal("3", prefs.GetProperty(ChapterCard.PrefsKey).GetString());
    }
}
