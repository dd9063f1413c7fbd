/*
 * Checks the language tables and the texts that follow them, from the CSV file to the labels on
 * screen. Each test gets its own temporary folder with a terms file, and Launch starts a runtime
 * over that folder. All launches within a test share one store, so a second Launch behaves like
 * the game being started again. Label builds an object whose LocalizedText writes into a
 * FakeLabel, where the tests read the result.
 */
using LittleFixes.Engine.Localization;

namespace LittleFixes.Engine.Tests.Localization;

/// <summary>A label standing in for the interface's text.</summary>
public sealed class FakeLabel : Component, ITextTarget
{
    public string Text { get; set; } = "";
}

/// <summary>Counts how often the store was written out.</summary>
internal sealed class CountingStore : KeyValueStore
{
    public int Flushes;
    /// <summary>
    /// Only counts and writes nothing, so the values live in memory for as long as the test does.
    /// </summary>
    public override void Flush() => Flushes++;
}

public sealed class LocalizationTests : IDisposable
{
    private const string Terms = """"
    Term,English,Vietnamese,French,German,#Notes
    @code,en-US,vi-VN,fr-FR,de-DE,
    @enabled,true,true,true,false,
    loading,Loading,Đang tải,Chargement,Laden,shown on the bar
    levelX,Level {0},Màn {0},Niveau {0},Level {0},
    hello,"Hello, friend",,"Bonjour, ""ami""",Hallo,
    """";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-loc-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();
    private readonly CountingStore _prefs = new();
    // The game names the key its players' choice is kept under; any key will do here.
    private const string LanguageKey = "app_language";

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Localization"));
        File.WriteAllText(Path.Combine(_dir, "Localization", "terms.csv"), Terms);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A new launch of the game over the same assets and the same prefs.</summary>
    private Runtime Launch(string device = "en-US")
    {
        var rt = new Runtime(new AssetDatabase(_dir), new NullGraphics(1080, 1920), _log) { Prefs = _prefs };
        // Both are set before anything asks for a text or a language, since the first choice rests
        // on the stored name under this key and on the device language.
        rt.Localization.DeviceLanguage = device;
        rt.Localization.PrefsKey = LanguageKey;
        return rt;
    }

    private static (FakeLabel label, LocalizedText text) Label(Runtime rt, string name, string term, bool shown = true)
    {
        var go = rt.CreateObject(name);
        // Hidden before the components are added, so LocalizedText starts out on an inactive
        // object.
        if (!shown) go.SetActive(false);
        var label = go.AddComponent<FakeLabel>();
        var text = go.AddComponent<LocalizedText>();
        text.SetTerm(term);
        return (label, text);
    }

    [Fact]
    public void Setting_the_language_rewrites_every_shown_text_and_a_hidden_one_when_it_is_shown()
    {
        var rt = Launch();
        var (bar, _) = Label(rt, "Bar", "loading");
        var (level, levelText) = Label(rt, "Level", "levelX");
        levelText.SetTerm("levelX", 7);
        var (hidden, _) = Label(rt, "Guide", "loading", shown: false);
        int updates = 0, changes = 0;
        // Added after the terms were set, so the count of 1 below comes from the language change
        // alone.
        levelText.onLocalize.AddListener(() => updates++);
        rt.Localization.LanguageChanged += () => changes++;
        Assert.Equal("Loading", bar.Text);
        Assert.Equal("Level 7", level.Text);

        Assert.True(rt.Localization.SetLanguage("Vietnamese"));
        Assert.Equal("Vietnamese", rt.Localization.CurrentLanguage);
        Assert.Equal("vi-VN", rt.Localization.CurrentLanguageCode);
        Assert.Equal("Đang tải", bar.Text);
        Assert.Equal("Màn 7", level.Text);
        Assert.Equal(1, updates);
        Assert.Equal(1, changes);

        // Nothing sets the term again here; becoming active is what makes the text take up the
        // current language.
        hidden.GameObject.SetActive(true);
        Assert.Equal("Đang tải", hidden.Text);
    }

    [Fact]
    public void A_language_that_is_not_offered_changes_nothing()
    {
        var rt = Launch();
        var (bar, _) = Label(rt, "Bar", "loading");
        // German is in the table but disabled, and Klingon is not in it at all; both must be
        // refused alike.
        Assert.False(rt.Localization.SetLanguage("German"));
        Assert.False(rt.Localization.SetLanguage("Klingon"));
        Assert.Equal("English", rt.Localization.CurrentLanguage);
        Assert.Equal("Loading", bar.Text);
        // A refused choice must not be stored, or the next launch would try to start with it.
        Assert.False(_prefs.HasKey(LanguageKey));
    }

    [Theory]
    [InlineData("English", "English")]
    [InlineData("english", "English")]
    [InlineData("English (Canada)", "English")]
    [InlineData("en-CA", "English")]
    [InlineData("en_GB", "English")]
    [InlineData("en", "English")]
    [InlineData("Vietnamese (Vietnam)", "Vietnamese")]
    [InlineData("vi", "Vietnamese")]
    [InlineData("fr-CA", "French")]
    [InlineData("French (Belgium)", "French")]
    [InlineData("German", null)]
    [InlineData("de-AT", null)]
    [InlineData("Klingon", null)]
    [InlineData("", null)]
    public void Availability_ignores_the_region_and_skips_disabled_languages(string asked, string? offered)
    {
        var loc = Launch().Localization;
        // The answer is the table's own name for the language, whatever form was asked for:
        // "en_GB" gives "English". A disabled language gives null even when its code matches, as
        // "de-AT" does.
        Assert.Equal(offered, loc.GetSupportedLanguage(asked));
        Assert.Equal(offered != null, loc.LanguageAvailable(asked));
    }

    [Fact]
    public void The_chosen_language_is_kept_for_the_next_launch()
    {
        var first = Launch();
        Assert.True(first.Localization.SetLanguage("fr-BE"));
        // The table's name is stored, not the "fr-BE" that was asked for.
        Assert.Equal("French", _prefs.GetString(LanguageKey));
        Assert.True(_prefs.Flushes > 0);

        // The device now says Vietnamese, so French can only come from the stored choice, which
        // goes first.
        var second = Launch(device: "vi-VN");
        var (bar, _) = Label(second, "Bar", "loading");
        Assert.Equal("French", second.Localization.CurrentLanguage);
        Assert.Equal("Chargement", bar.Text);
    }

    /// <summary>
    /// German is disabled and Japanese is not in the table, so both fall back to English, the first
    /// language column.
    /// </summary>
    [Theory]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("de-DE", "English")]
    [InlineData("ja-JP", "English")]
    public void A_first_launch_takes_the_device_language_when_offered(string device, string expected) =>
        Assert.Equal(expected, Launch(device).Localization.CurrentLanguage);

    [Fact]
    public void A_remembered_language_that_is_no_longer_offered_is_chosen_again()
    {
        // Stands for a choice stored while German was still on offer. It is reported, and the
        // choice then goes to the device language as on a first launch.
        _prefs.SetString(LanguageKey, "German");
        Assert.Equal("Vietnamese", Launch(device: "vi-VN").Localization.CurrentLanguage);
        Assert.Single(_log.Errors, e => e.Contains("\"German\""));
    }

    [Fact]
    public void A_missing_term_is_reported_once_and_shown_as_the_term()
    {
        var rt = Launch();
        var (a, _) = Label(rt, "A", "title99");
        var (b, _) = Label(rt, "B", "title99");
        Assert.Equal("title99", a.Text);
        Assert.Equal("title99", b.Text);
        Assert.False(rt.Localization.Translate("title99", out var text));
        Assert.Equal("title99", text);
        // Two labels and a direct call asked for the same term, yet one error is logged; otherwise
        // a missing term could flood the log.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("\"title99\"", error);
        Assert.Contains("English", error);

        // An empty cell is a text not translated yet: reported for that language.
        rt.Localization.SetLanguage("Vietnamese");
        // Falls back to the term itself, not to the English "Hello, friend".
        Assert.Equal("hello", rt.Localization.GetTranslation("hello"));
        Assert.Contains(_log.Errors, e => e.Contains("\"hello\"") && e.Contains("Vietnamese"));
    }

    [Fact]
    public void Quoted_cells_keep_their_commas_and_quotes_and_numbers_fill_the_places()
    {
        var loc = Launch().Localization;
        Assert.Equal("Hello, friend", loc.GetTranslation("hello"));
        Assert.Equal("Level 12", loc.GetTranslation("levelX", 12));
        loc.SetLanguage("French");
        Assert.Equal("Bonjour, \"ami\"", loc.GetTranslation("hello"));
        // Four languages less the disabled German; the #Notes column adds none.
        Assert.Equal(3, loc.Languages.Count(l => l.Enabled));
    }

    [Fact]
    public void Faulty_rows_are_reported_with_their_line_and_the_good_rows_kept()
    {
        var problems = new List<string>();
        var table = LocalizationTable.Parse("""
        Term,English,Vietnamese
        play,Play,Chơi
        play,Play again,Chơi lại
        ,orphan,
        next,Next,Tiếp,extra
        @enabled,true,maybe
        """, "terms.csv", problems.Add);
        Assert.True(table.TryGet("play", 0, out var play));
        // The first of two rows with the same term wins; the second is only reported.
        Assert.Equal("Play", play);
        Assert.True(table.TryGet("next", 1, out var next));
        Assert.Equal("Tiếp", next);
        Assert.Contains(problems, p => p.Contains("terms.csv line 3") && p.Contains("\"play\" is there twice"));
        Assert.Contains(problems, p => p.Contains("line 4") && p.Contains("without a term"));
        Assert.Contains(problems, p => p.Contains("line 5") && p.Contains("double quotes"));
        Assert.Contains(problems, p => p.Contains("line 6") && p.Contains("\"maybe\""));
        // "maybe" is neither true nor false, so Vietnamese stays enabled.
        Assert.True(table.Languages[1].Enabled);
    }

    [Fact]
    public void A_table_that_cannot_be_read_is_reported_and_terms_show_as_they_are()
    {
        // Written over the good table before the launch. The header must begin with "Term", so
        // "Key" makes the whole file unusable, not just one column.
        File.WriteAllText(Path.Combine(_dir, "Localization", "terms.csv"), "Key,English\nplay,Play\n");
        var rt = Launch();
        var (label, _) = Label(rt, "Play", "play");
        Assert.Equal("play", label.Text);
        // With no table there is no language to choose, and the name is empty rather than null.
        Assert.Equal("", rt.Localization.CurrentLanguage);
        Assert.Contains(_log.Errors, e => e.Contains("terms.csv") && e.Contains("\"Term\""));
    }
}
