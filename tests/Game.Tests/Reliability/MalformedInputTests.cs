/*
 * Feeds damaged documents to the engine's and game's readers and sorts what comes back into
 * refused, read or mended. The Readers table holds one row per reader, with a delegate that writes
 * or passes the bytes, calls the reader and returns an Outcome; the theories cross it with Faults,
 * with a byte order mark and with seeded random edits of the documents in Bases. Each instance
 * owns a GameWorld and a temporary folder, but some readers also leave results in static state,
 * which Dispose resets. Further tests cover the prefs file's size and kind, bad asset paths,
 * template cycles and a whole headless run over a bad prefs file.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Audio;
using LittleFixes.Engine.Localization;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Reliability;

/// <summary>
/// Every reader of outside input against the same bad bytes: a hostile disk, server or hand-edited file.
/// Each reader must give only its documented failure, one log line naming the file, and never a line with
/// the text that followed a typo (a key, say). Readers that take text rather than bytes (the mapper, the
/// remote catalogue, the save record) get the bytes decoded as their source decodes them: bad UTF-8 as U+FFFD.
/// </summary>
[Collection("launcher")]
public sealed class MalformedInputTests : IDisposable
{
    /// <summary>
    /// Stands right after the mistyped literal in one of the faults, so a log line or exception
    /// message that quotes the rest of the input shows itself by holding this text.
    /// </summary>
    private const string Secret = "SECRET-7Q4Z";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty log and folder.
    /// Code that needs a second clean set within one test makes another instance by hand.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lf-malformed-" + Guid.NewGuid().ToString("N"));

    public MalformedInputTests() => Directory.CreateDirectory(_data);

    /// <summary>
    /// The catalogue readers write static fields of DataParam, so the statics are reset here, or
    /// one case's catalogue could reach the next. A folder that can't be deleted is left behind and
    /// doesn't fail the test.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>What came of one input: refused as documented, read, or read with one line saying what was mended.</summary>
    public enum Outcome { Refused, Read, Mended }

    /// <summary>
    /// A reader: a valid document with one place (between <see cref="Before"/> and <see cref="After"/>) where
    /// a value goes; <see cref="Run"/> feeds it and says what came of it. <see cref="Tag"/> is how its log
    /// lines name the file (null: the reader throws instead of logging).
    /// </summary>
    public sealed record Reader(string Name, string Before, string After, string? Tag, Func<MalformedInputTests, byte[], Outcome> Run)
    {
        /// <summary>
        /// The name is what a test case shows for this argument; a record's own text would spell
        /// out its properties, documents included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Latin-1 turns a character up to U+00FF into the byte of the same number, so "\xff" gives the
    /// single byte FF, where UTF-8 would give the pair C3 BF.
    /// </summary>
    private static byte[] B(string latin1) => Encoding.Latin1.GetBytes(latin1);

    /// <summary>The bad values, each put where a reader expects a value. Raw bytes, so "\xff" is one byte.</summary>
    public static readonly (string Name, byte[] Value)[] Faults =
    {
        ("invalid UTF-8 in a value", B("\"a\xff\xfeb\"")),
        ("invalid UTF-8 in a key", B("{\"\xc3\":1}")),
        ("a lone surrogate in a value", B("\"\\ud800\"")),
        ("a lone surrogate in a key", B("{\"\\udc00\":\"x\"}")),
        ("10,000-deep nesting", B(new string('[', 10_000) + new string(']', 10_000))),
        ("a mistyped literal, then a secret", B($"tru, \"devAndroid\": \"{Secret}\", \"x\": 1")),
    };

    /// <summary>
    /// Static fields are set in the order they are written, and both Bases and Damage read this
    /// table, so it must stay above them. The delegates are static and get the test instance as an
    /// argument, which lets one table serve any instance.
    /// </summary>
    public static readonly Reader[] Readers =
    {
        new("store", "{\"savedata\":", "}", FileKeyValueStore.FileName, static (t, doc) => t.ReadStore(doc)),
        new("settings", "{\"DataManager\":{\"urlLevelAndroid\":", "}}", "settings.json", static (t, doc) =>
        {
            // A valid document overrides one setting, so a count of zero means that the file was
            // refused whole.
            var file = Path.Combine(t._data, "settings.json");
            File.WriteAllBytes(file, doc);
            return SettingsOverrides.Load(t._world.Log, null, file).Count == 0 ? Outcome.Refused : Outcome.Read;
        }),
        new("scene file", "{\"name\":\"S\",\"objects\":[{\"name\":", "}]}", "Scenes/Bad.json", static (t, doc) =>
            t.Asset("Scenes/Bad.json", doc, a => a.LoadSceneFile("Scenes/Bad"))),
        new("template file", "{\"name\":", ",\"children\":[]}", "Templates/Bad.json", static (t, doc) =>
            t.Asset("Templates/Bad.json", doc, a => a.LoadTemplate("Templates/Bad"))),
        new("JSON mapper", "{\"currentLevel\":", "}", null, static (t, doc) =>
        {
            // Has no log to look at: the refusal is the exception itself, so its message is
            // searched for the secret here. A document that maps without an error fails the
            // assertion instead of giving Read.
            var e = Assert.Throws<JsonMappingException>(() => JsonMapper.FromJson<SaveData>(Text(doc), UnknownKeys.Refuse));
            Assert.DoesNotContain(Secret, e.Message);
            return Outcome.Refused;
        }),
        new("remote catalogue", "{\"version\":\"2\",\"info\":[{\"level\":", ",\"prefab\":1}]}", "remote level catalogue", static (t, doc) =>
        {
            // The local catalogue says prefab 2 and the remote document prefab 1, so the prefab
            // found afterwards tells which of the two was used.
            t.WriteLocalCatalogue("{\"version\":\"1\",\"info\":[{\"level\":1,\"prefab\":2}]}");
            DataParam.wwwLevel = Text(doc);
            DataParam.LoadInfoLevel(t._world.Runtime);
            // Refused means the local catalogue took over, whole.
            Assert.True(DataParam.loaddonelevel);
            // Matches a list of exactly one row with prefab 2, so a local row mixed with remote
            // ones would not pass for a refusal.
            return DataParam.createLevel.info is [{ prefab: 2 }] ? Outcome.Refused : Outcome.Read;
        }),
        new("local catalogue", "{\"version\":\"1\",\"info\":[{\"level\":", ",\"prefab\":1}]}", "TextAsset/Level", static (t, doc) =>
        {
            // Here the local file is the damaged one and no other catalogue is set up behind it,
            // so a refusal shows as an empty list, with loading still marked as done.
            t.WriteLocalCatalogue(doc);
            DataParam.LoadInfoLevel(t._world.Runtime);
            Assert.True(DataParam.loaddonelevel);
            return DataParam.createLevel.info.Count == 0 ? Outcome.Refused : Outcome.Read;
        }),
        new("save record", "{\"currentLevel\":", ",\"session\":4}", FileKeyValueStore.FileName, static (t, doc) =>
        {
            // The clock is fixed before the data manager is added, because the start-up then takes
            // its pacing times from it and they can be compared exactly.
            var now = new DateTime(2030, 1, 2, 3, 4, 5);
            t._world.Runtime.Clock = new FixedClock(now);
            t._world.AddDataManager(Text(doc));
            // The pacing clocks start with the run whatever the record holds.
            Assert.Equal(now, DataParam.lastShowInter);
            Assert.Equal(now, DataParam.beginShowInter);
            // The document carries session 4, so a session of 0 means that the record was dropped
            // for a fresh one.
            return t._world.Save.session == 0 ? Outcome.Refused : Outcome.Read;
        }),
        new("skeleton", "{\"bones\":[{\"name\":", "}]}", "Skeletons/bad.json", static (t, doc) =>
            t.Asset("Skeletons/bad.json", doc, a => a.Load<SkeletonData>("Skeletons/bad"))),
        new("sound recipe", "{\"gain\":", ",\"notes\":[]}", "Audio/bad.json", static (t, doc) =>
            t.Asset("Audio/bad.json", doc, a => a.Load<AudioClip>("Audio/bad"))),
        new("animator", "{\"states\":[{\"name\":", ",\"length\":1}]}", "Animators/bad.json", static (t, doc) =>
            t.Asset("Animators/bad.json", doc, a => a.Load<AnimatorController>("Animators/bad"))),
        new("outbox batch", "{\"timeUnixNano\":\"1\",\"body\":{\"stringValue\":", "}}", ".batch", static (t, doc) => t.UploadBatch(doc)),
        new("term table", "Term,English\nhello,", "\n", "Localization/bad.csv", static (t, doc) =>
        {
            // A table that loads is split further by the log: no error line means that the cells
            // were taken as they are, and any line means that something was mended.
            var table = t.Asset("Localization/bad.csv", doc, a => a.Load<LocalizationTable>("Localization/bad"));
            return table == Outcome.Refused ? table : t._world.Log.Errors.Count == 0 ? Outcome.Read : Outcome.Mended;
        }),
    };

    /// <summary>
    /// Every fault through every reader. A CSV cell holds any text, so the term table reads them all: bad
    /// bytes show as U+FFFD and the commas of the typo make extra cells, each mended with one line.
    /// </summary>
    public static TheoryData<Reader, string, Outcome> Table()
    {
        var data = new TheoryData<Reader, string, Outcome>();
        // For the term table, both invalid UTF-8 faults and the mistyped literal are Mended, while
        // both surrogates and the deep nesting are plain text to a CSV cell and so Read. For the
        // other readers all six faults are Refused.
        foreach (var reader in Readers)
            foreach (var (name, _) in Faults)
                data.Add(reader, name, reader.Name != "term table" ? Outcome.Refused
                    : name.StartsWith("invalid UTF-8", StringComparison.Ordinal) || name.Contains("literal") ? Outcome.Mended : Outcome.Read);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_reader_gives_only_its_documented_failure_and_one_line_naming_the_file(Reader reader, string fault, Outcome expected)
    {
        byte[] value = Faults.Single(f => f.Name == fault).Value;
        byte[] doc = [.. B(reader.Before), .. value, .. B(reader.After)];

        Assert.True(expected == reader.Run(this, doc), string.Join("\n", _world.Log.Errors));

        var log = _world.Log;
        // Comes before the return for readers without a tag, so that the secret is looked for in
        // their logs too.
        Assert.DoesNotContain(log.Errors.Concat(log.Infos), l => l.Contains(Secret, StringComparison.Ordinal));
        if (reader.Tag == null) return;
        var naming = log.Errors.Where(l => l.Contains(reader.Tag, StringComparison.Ordinal)).ToList();
        // Counts the lines that name the file and not the log as a whole, so a follow-up line
        // about something else is allowed.
        if (expected == Outcome.Read) Assert.Empty(naming);
        else Assert.True(naming.Count == 1, $"{reader.Name}, {fault}: {naming.Count} lines name the file:\n{string.Join("\n", log.Errors)}");
    }

    [Theory]
    [MemberData(nameof(FileReaders))]
    public void A_byte_order_mark_before_a_document_changes_nothing(Reader reader)
    {
        byte[] valid = Bases.Single(b => b.Reader == reader).Valid;
        Outcome unmarked;
        int lines;
        // The unmarked run gets its own world and folder, and the block ends before the marked run
        // so that its Dispose has reset the statics by then.
        using (var plain = new MalformedInputTests())
        {
            unmarked = reader.Run(plain, valid);
            lines = plain._world.Log.Errors.Count;
        }
        // Compares with the unmarked run, not with a fixed outcome. For readers that take text,
        // Text keeps the mark as a leading U+FEFF, so they have to cope with it as a character.
        Assert.True(unmarked == reader.Run(this, [0xEF, 0xBB, 0xBF, .. valid]), string.Join("\n", _world.Log.Errors));
        Assert.True(lines == _world.Log.Errors.Count, string.Join("\n", _world.Log.Errors));
    }

    /// <summary>
    /// Leaves out the JSON mapper, whose delegate accepts nothing but an exception and so can't be
    /// given a valid document.
    /// </summary>
    public static TheoryData<Reader> FileReaders() => new(Readers.Where(r => r.Tag != null));

    [Fact]
    public void A_bad_prefs_file_goes_aside_whole_so_nothing_is_lost_and_a_marked_one_is_read()
    {
        byte[] doc = B("{\"savedata\":\"\xff\"}");
        Assert.Equal(Outcome.Refused, ReadStore(doc));
        // Compared byte for byte: the stray FF must still be there, not rewritten as U+FFFD, or
        // the player's data could not be recovered from the file.
        Assert.Equal(doc, File.ReadAllBytes(Path.Combine(_data, "prefs.json.bad")));

        byte[] marked = [0xEF, 0xBB, 0xBF, .. B("{\"savedata\":\"kept\"}")];
        Assert.Equal(Outcome.Read, ReadStore(marked));
    }

    [Fact]
    public void A_prefs_file_over_1_MiB_is_put_aside_unread()
    {
        var big = new StringBuilder("{\"savedata\":\"");
        // The filler alone reaches the limit and the JSON around it adds 15 bytes. The document is
        // otherwise valid, so size is the one reason left to refuse it.
        big.Append('x', FileKeyValueStore.MaxFileBytes);
        big.Append("\"}");
        Assert.Equal(Outcome.Refused, ReadStore(Encoding.ASCII.GetBytes(big.ToString())));
        Assert.Contains(_world.Log.Errors, l => l.Contains("larger than the 1024 KiB limit", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fifo_named_prefs_json_is_put_aside_without_waiting_for_a_writer()
    {
        // Windows has no mkfifo, so there the test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var fifo = Path.Combine(_data, "prefs.json");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // A read that waited for a writer would hang here; the store looks before it opens.
        var open = Task.Run(() => new FileKeyValueStore(_data, _world.Log));
        // Opening a fifo to read blocks until something opens it to write. The constructor
        // therefore runs on another thread, and a store that blocks fails here after 10 s instead
        // of hanging the test run.
        var store = await open.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Empty(store.Keys);
        Assert.Single(_world.Log.Errors, l => l.Contains("not a regular file", StringComparison.Ordinal));
    }

    // ---- paths and template cycles ----

    [Theory]
    [InlineData("Scenes/Bad.json", "{\"name\":\"S\",\"objects\":[{\"template\":\"Templates/Lo\\u0000ading\"}]}", "Scenes/Bad", false)]
    [InlineData("Scenes/Bad.json", "{\"name\":\"S\",\"objects\":[{\"components\":[{\"type\":\"SpriteRenderer\",\"Sprite\":\"Art/Lo\\u0000ading\"}]}]}", "Scenes/Bad", true)]
    [InlineData("Templates/Bad.json", "{\"name\":\"T\",\"children\":[{\"template\":\"Templates/\\u0000\"}]}", "Templates/Bad", false)]
    public void An_escaped_nul_in_an_asset_path_is_a_bad_path_reported_once(string file, string json, string resource, bool fieldLeftEmpty)
    {
        _world.Write(file, json);
        var assets = _world.Runtime.Assets;
        // A scene file loads even with the bad path inside it, and the path is followed when the
        // scene is opened; a template meets it while loading.
        object? built = resource.StartsWith("Templates/", StringComparison.Ordinal)
            ? assets.LoadTemplate(resource)
            : _world.Runtime.Scenes.Open(assets.LoadSceneFile(resource)!);
        // A bad path in a component's field costs that field alone, and the object is still built.
        // A bad template path leaves nothing to build, so the result is null.
        Assert.Equal(fieldLeftEmpty, built != null);
        string line = Assert.Single(_world.Log.Errors);
        Assert.Contains(file, line);
        Assert.Contains("is not a valid path", line);
    }

    [Theory]
    [InlineData("Templates/A", "Templates/A.json -> Templates/A.json")]
    [InlineData("Templates/B", "Templates/B.json -> Templates/C.json -> Templates/B.json")]
    [InlineData("Templates/D", "Templates/B.json -> Templates/C.json -> Templates/B.json")]
    public void Templates_that_include_each_other_are_refused_with_one_line_naming_the_chain(string load, string chain)
    {
        // A includes itself, B and C include each other, and D stands outside but leads into the
        // pair, so loading D meets the cycle that starts at B.
        _world.Write("Templates/A.json", """{ "name": "A", "children": [ { "template": "Templates/A" } ] }""");
        _world.Write("Templates/B.json", """{ "name": "B", "children": [ { "template": "Templates/C" } ] }""");
        _world.Write("Templates/C.json", """{ "name": "C", "components": [ { "type": "SpriteRenderer" } ], "children": [ { "template": "Templates/B" } ] }""");
        _world.Write("Templates/D.json", """{ "name": "D", "children": [ { "template": "Templates/B" } ] }""");

        Assert.Null(_world.Runtime.Assets.LoadTemplate(load));
        var cycle = Assert.Single(_world.Log.Errors, l => l.Contains("templates include each other", StringComparison.Ordinal));
        // The message holds file paths, so the expected chain takes the platform's separator.
        Assert.Contains(chain.Replace('/', Path.DirectorySeparatorChar), cycle);
        // D is not in the cycle: it says only that its own template is missing.
        Assert.True((load == "Templates/D" ? 2 : 1) == _world.Log.Errors.Count, string.Join("\n", _world.Log.Errors));
        // Asked again, the refused templates stay refused without another line.
        Assert.Null(_world.Runtime.Assets.LoadTemplate(load));
        // The same totals as before the second request, so the refusal is remembered and not
        // worked out and logged again.
        Assert.Equal(load == "Templates/D" ? 2 : 1, _world.Log.Errors.Count);
    }

    // ---- the same readers under random damage ----

    /// <summary>Valid documents to damage: the game's own files where there are some.</summary>
    private static readonly (Reader Reader, byte[] Valid)[] Bases = Readers.Select(r => (r, r.Name switch
    {
        "skeleton" => GameAsset("Skeletons/Badge.json"),
        "sound recipe" => GameAsset("Audio/click.json"),
        "animator" => GameAsset("Animators/OnPlay.json"),
        "template file" => GameAsset("Templates/LevelRow.json"),
        "term table" => GameAsset("Localization/terms.csv"),
        "local catalogue" or "remote catalogue" => GameAsset("TextAsset/Level.json"),
        "store" => B("{\"savedata\":\"3\"}"),
        "settings" => B("{\"DataManager\":{\"urlLevelAndroid\":\"http://127.0.0.1:9/levels\",\"enableDebug\":true}}"),
        _ => B(r.Before + "3" + r.After),
    })).ToArray();

    /// <summary>
    /// Reads from the Assets folder beside the test binaries, so the damage starts from files that
    /// the game itself loads.
    /// </summary>
    private static byte[] GameAsset(string relative) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", relative));

    // What damage looks like: a stray byte that is not UTF-8, half a sequence, escapes of surrogates and NUL, quotes and brackets.
    private static readonly byte[][] Splinters =
        new[] { "\xff", "\xc3", "\xed\xa0\x80", "\\ud800", "\\udc00", "\\u0000", "\"", "{", "[", "]", ",", "tru", "\\" }
            .Select(B).ToArray();

    /// <summary>
    /// A case is a reader's index and one to four edits. The place of an edit is any non-negative
    /// number, because the document's length isn't known here and changes with each edit;
    /// RunDamaged brings it into range. The lengths are read when this field is set, so Readers and
    /// Splinters must come before it.
    /// </summary>
    private static readonly Gen<(int Reader, (int At, int Splinter, bool Replace)[] Edits)> Damage =
        Gen.Select(Gen.Int[0, Readers.Length - 1],
            Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, Splinters.Length - 1], Gen.Bool).Array[1, 4]);

    [Fact]
    public void No_random_damage_makes_a_reader_throw_or_leak_a_file_into_the_log()
    {
        // One seeded sample of 300 damaged documents, so a failure (shrunk by CsCheck) reproduces as it is.
        Damage.Array[300].Sample(all =>
        {
            // Runs on a single thread, because the readers share static state and two at once
            // could see each other's catalogue.
            foreach (var (readerIndex, edits) in all) RunDamaged(readerIndex, edits);
        }, seed: "000000000008", iter: 1, threads: 1);
    }

    private static void RunDamaged(int readerIndex, (int At, int Splinter, bool Replace)[] edits)
    {
        var (reader, valid) = Bases[readerIndex];
        // Edits a copy, since the bytes in Bases are shared by the other cases.
        var doc = new List<byte>(valid);
        foreach (var (at, splinter, replace) in edits)
        {
            // Gives a place from 0 to the length inclusive, the length meaning an append. With 10
            // bytes, 14 becomes 3 and 21 becomes 10; at 10 there is no byte to replace, so the
            // splinter is just added.
            int i = at % (doc.Count + 1);
            if (replace && i < doc.Count) doc.RemoveAt(i);
            doc.InsertRange(i, Splinters[splinter]);
        }
        using var t = new MalformedInputTests();
        // The outcome is ignored, since some damage leaves a valid document. For the mapper that
        // makes Assert.Throws fail, which is why failures are let pass for a reader without a tag;
        // from the others, any exception fails the test.
        try { reader.Run(t, doc.ToArray()); }
        catch (Exception e) when (e is JsonMappingException or Xunit.Sdk.XunitException && reader.Tag == null) { }
        // A line break inside a message would mean that it carries a piece of the input, or would
        // split one report over several log lines.
        foreach (var line in t._world.Log.Errors)
            Assert.True(line.Split('\n').Length == 1, $"{reader.Name}: a log line of several lines: {line}");
    }

    // ---- the real game over a bad prefs.json ----

    [Theory]
    [InlineData("invalid UTF-8 in a value")]
    [InlineData("a lone surrogate in a key")]
    [InlineData("a mistyped literal, then a secret")]
    public void The_game_starts_over_a_bad_prefs_file_and_puts_it_aside(string fault)
    {
        var dir = Path.Combine(_data, "game");
        Directory.CreateDirectory(dir);
        // The same document as the store's row in Readers, now met by a full start-up. The data
        // folder is a subfolder, so the script beside it stays out of the game's way.
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), [.. B("{\"savedata\":"), .. Faults.Single(f => f.Name == fault).Value, .. B("}")]);
        var script = Path.Combine(_data, "run.script");
        File.WriteAllText(script, "wait 3.6\nstate\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Runs the launcher inside the test process, with its output and exit code caught here.
        int code = GameLauncher.Run(["--headless", "--data-dir", dir, "--script", script], stdout, stderr);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // The script asks for one state line, and the whole output is parsed as one document, so
        // anything else printed there would fail.
        var state = JsonDocument.Parse(stdout.ToString().Trim()).RootElement;
        Assert.Equal("Gameplay", state.GetProperty("scene").GetString());
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json.bad")));
        var log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("prefs.json is not valid JSON", StringComparison.Ordinal));
        Assert.DoesNotContain(Secret, log);
        // The new file is whole and holds this run's save.
        var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json"))).RootElement;
        // The record is JSON kept as a string inside the JSON store, hence the second parse.
        // Session 1 shows that the count began anew and was saved.
        Assert.Equal(1, JsonMapper.FromJson<SaveData>(prefs.GetProperty("savedata").GetString()!).session);
    }

    // ---- plumbing ----

    private static string Text(byte[] doc) => Encoding.UTF8.GetString(doc);

    private Outcome ReadStore(byte[] doc)
    {
        var file = Path.Combine(_data, "prefs.json");
        File.WriteAllBytes(file, doc);
        var store = new FileKeyValueStore(_data, _world.Log);
        // A store without keys is taken for a refusal, so a valid document passed in must hold at
        // least one. A refusal must also have moved the file: prefs.json gone and its .bad copy in
        // place.
        if (store.Keys.Count > 0) return Outcome.Read;
        Assert.False(File.Exists(file));
        Assert.True(File.Exists(file + ".bad"));
        return Outcome.Refused;
    }

    /// <summary>
    /// The relative path must be the file that the delegate asks the database for, since the bytes
    /// are written there just before the load. Null counts as the refusal.
    /// </summary>
    private Outcome Asset(string relative, byte[] doc, Func<AssetDatabase, object?> load)
    {
        var file = Path.Combine(_world.AssetsDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, doc);
        return load(_world.Runtime.Assets) == null ? Outcome.Refused : Outcome.Read;
    }

    // One line in a batch the last run left, sent to a collector that takes everything: read when it arrives whole.
    private Outcome UploadBatch(byte[] line)
    {
        var outbox = Path.Combine(_data, "outbox");
        var batch = Path.Combine(outbox, "000000000000.batch");
        Directory.CreateDirectory(outbox);
        // The batch must be on disk before the uploader is made, as one left by an earlier run
        // would be; the newline ends its single record.
        File.WriteAllBytes(batch, [.. line, (byte)'\n']);
        using var collector = new CatalogueServer(ServerMode.Collector);
        Assert.True(OtlpLogUploader.TryEndpoint(collector.Url(""), out var endpoint, out _));
        using (var up = new OtlpLogUploader(outbox, endpoint, "analytics", [], _world.Log))
        {
            // The upload goes on in the background, so the test polls for the batch file to
            // vanish, which happens whether its line was sent or dropped. After 15 s it gives up,
            // and the check below reports the file.
            var patience = System.Diagnostics.Stopwatch.StartNew();
            while (File.Exists(batch) && patience.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(2);
            up.Close(TimeSpan.FromSeconds(5));
        }
        Assert.False(File.Exists(batch), "the batch is still waiting");
        foreach (var body in collector.Posted)
        {
            using var request = JsonDocument.Parse(body);
            // A request must carry exactly the one record: a damaged line that spilled into the
            // JSON around it would break the parse or change the count.
            Assert.Equal(1, request.RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords").GetArrayLength());
        }
        // The collector accepts whatever it is sent, so nothing posted means that the uploader
        // itself dropped the line.
        return collector.Posted.Count == 0 ? Outcome.Refused : Outcome.Read;
    }

    private void WriteLocalCatalogue(string json) => WriteLocalCatalogue(Encoding.UTF8.GetBytes(json));

    private void WriteLocalCatalogue(byte[] doc)
    {
        // The place from which the world's assets serve "TextAsset/Level"; it must be written
        // before LoadInfoLevel runs.
        var file = Path.Combine(_world.AssetsDir, "TextAsset", "Level.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, doc);
    }

    /// <summary>
    /// Gives the same moment as local and as UTC time, so a comparison with it doesn't depend on
    /// the machine's time zone.
    /// </summary>
    private sealed class FixedClock(DateTime now) : IWallClock
    {
        public DateTime Now => now;
        public DateTime UtcNow => now;
    }
}
