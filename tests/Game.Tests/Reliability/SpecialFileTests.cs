/*
 * Puts an unusual file system entry where a reader expects a plain file and checks both the
 * refusal and what still works after it. Make builds the entry, and the tests then reach it by
 * three routes: the asset database of a GameWorld, a file option given to GameLauncher, and the
 * font loader. Reads that could block run on a worker task under a deadline, so a hang shows up as
 * a failed test. The kind strings tie the parts together: the same words must appear in the case
 * tables, in Kinds and in the switch of Make.
 */
using System.Text.Json;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Audio;
using LittleFixes.Engine.Localization;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Reliability;

/// <summary>
/// Every reader that takes a path, given what is not a file to read: a device, a named pipe, a link out of
/// the assets folder, a link to a device, a file far larger than its kind. Each is refused with one line
/// naming it, without waiting for a writer or reading without end, and the game goes on.
/// </summary>
[Collection("launcher")]
public sealed class SpecialFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the error log starts fresh and the tests can
    /// count its lines exactly.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _world.Dispose();
        _outside.Dispose();
        // Static state outlives the test instance, so it is reset here before the next test of the
        // collection runs.
        GameStatics.Reset();
    }

    /// <summary>An asset reader: a sound document of its kind, where it lives and how it is loaded.</summary>
    public sealed record AssetReader(string Name, string File, string Sound, Func<AssetDatabase, string, object?> Load)
    {
        /// <summary>
        /// The extension is dropped and slashes are made forward: with folder "Good/",
        /// "Audio/odd.json" is asked for as "Good/Audio/odd".
        /// </summary>
        public object? LoadFrom(AssetDatabase assets, string folder = "") => Load(assets, folder + System.IO.Path.ChangeExtension(File, null).Replace('\\', '/'));

        /// <summary>
        /// Replaces the text a record generates, which would put the whole sound document into the
        /// case's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each document is valid for its reader, so a refusal can only come from the kind of entry on
    /// disk; the "a regular file" case proves that the document loads.
    /// </summary>
    public static readonly AssetReader[] AssetReaders =
    {
        new("scene file", "Scenes/Odd.json", """{"name":"S","objects":[{"name":"A"}]}""", (a, r) => a.LoadSceneFile(r)),
        new("template", "Templates/Odd.json", """{"name":"T","children":[]}""", (a, r) => a.LoadTemplate(r)),
        new("skeleton", "Skeletons/odd.json", """{"bones":[{"name":"root"}]}""", (a, r) => a.Load<SkeletonData>(r)),
        new("sound recipe", "Audio/odd.json", """{"instruments":{"t":{"wave":"sine"}},"notes":[{"instrument":"t","pitch":"E6","hold":0.05}]}""", (a, r) => a.Load<AudioClip>(r)),
        new("animator", "Animators/odd.json", """{"states":[{"name":"Idle","length":1}]}""", (a, r) => a.Load<AnimatorController>(r)),
        new("term table", "Localization/odd.csv", "Term,English\nhello,Hello\n", (a, r) => a.Load<LocalizationTable>(r)),
        new("text asset", "TextAsset/Odd.json", """{"version":"1","info":[]}""", (a, r) => a.Load<TextAsset>(r)),
        new("sprite", "Art/odd.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#f00"/></svg>""",
            (a, r) => a.Load<Sprite>(r)),
    };

    /// <summary>What stands where the file should be, and the words its refusal gives (null: it is read).</summary>
    public static readonly (string Kind, string? Reason)[] Kinds =
    {
        ("a regular file", null),
        ("a named pipe", "it is a named pipe, not a regular file"),
        ("a link out of the assets folder", "it leads out of the assets folder"),
        ("a link to a device", "it is a device, not a regular file"),
        ("a file over the size bound", "it is larger than the 16 MiB limit"),
    };

    /// <summary>
    /// Eight readers crossed with five kinds give 40 cases. Only the kind is passed on; the test
    /// looks up its reason in Kinds.
    /// </summary>
    public static TheoryData<AssetReader, string> AssetTable()
    {
        var data = new TheoryData<AssetReader, string>();
        foreach (var reader in AssetReaders)
            foreach (var (kind, _) in Kinds)
                data.Add(reader, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(AssetTable))]
    public async Task An_asset_that_is_no_regular_file_inside_the_folder_is_refused_with_one_line(AssetReader reader, string kind)
    {
        // The pipes and the device come from mkfifo and /dev/zero, which are Unix things, so on
        // Windows the case passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string? reason = Kinds.Single(k => k.Kind == kind).Reason;
        var file = Path.Combine(_world.AssetsDir, reader.File);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Make(file, kind, reader.Sound);

        // A reader that waited for a pipe's writer would hang here.
        var loaded = await Task.Run(() => reader.LoadFrom(_world.Runtime.Assets)).WaitAsync(TimeSpan.FromSeconds(20));

        var errors = _world.Log.Errors;
        // A null reason marks the control case: the asset must load and leave the error log empty.
        if (reason == null)
        {
            Assert.True(loaded != null, string.Join("\n", errors));
            Assert.Empty(errors);
            return;
        }
        Assert.Null(loaded);
        var line = Assert.Single(errors);
        Assert.Contains(reader.File, line);
        Assert.Contains(reason, line);
        // The database goes on: the same kind of asset, sound, loads beside it.
        Directory.CreateDirectory(Path.Combine(_world.AssetsDir, "Good", Path.GetDirectoryName(reader.File)!));
        // The same document under the same file name, one folder deeper, so only the kind of entry
        // differs from the refused one.
        File.WriteAllText(Path.Combine(_world.AssetsDir, "Good", reader.File), reader.Sound);
        Assert.NotNull(reader.LoadFrom(_world.Runtime.Assets, "Good/"));
        Assert.Single(errors);
    }

    /// <summary>The options that name a file, with the size bound of each kind.</summary>
    public static TheoryData<string, string> ArgumentTable()
    {
        // Three options by four kinds, less one, give 11 cases. A pipe given to --script is left
        // out because it is accepted, as A_script_fed_through_a_named_pipe_still_plays shows.
        var data = new TheoryData<string, string>();
        foreach (var option in new[] { "--settings", "--script", "--load" })
            foreach (var kind in new[] { "a device", "a named pipe", "a link to a device", "a file over the size bound" })
                if (!(option == "--script" && kind == "a named pipe")) data.Add(option, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(ArgumentTable))]
    public async Task A_file_named_on_the_command_line_that_is_no_regular_file_is_a_bad_argument(string option, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = kind == "a device" ? "/dev/zero" : Path.Combine(_outside.Path, "given");
        // A plain device is named directly and must not go through Make, which begins by deleting
        // what stands at the path. The settings bound is smaller than the other two, so the
        // oversized file is sized to the option under test.
        if (kind != "a device") Make(path, kind, "", bound: option == "--settings" ? SettingsOverrides.MaxFileBytes : 16L << 20);
        // Only the path is formed here. The folder is not created, so finding it after the run
        // would mean that the refused start had made it.
        string data = Path.Combine(_outside.Path, "data");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // WaitAsync throws when the time is up but does not stop the blocked read; it only lets
        // the test fail instead of hanging.
        int code = await Task.Run(() => GameLauncher.Run(["--headless", "--data-dir", data, option, path], stdout, stderr)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(GameLauncher.ExitBadArguments, code);
        // The default arm serves both the device and the link to it: a link is reported by what it
        // points to.
        string reason = kind switch
        {
            "a named pipe" => "it is a named pipe, not a regular file",
            "a file over the size bound" => $"it is larger than the {(option == "--settings" ? "1 MiB" : "16 MiB")} limit",
            _ => "it is a device, not a regular file",
        };
        Assert.StartsWith($"{option} {path} cannot be read: {reason}", stderr.ToString());
        Assert.Contains(LaunchArguments.Usage, stderr.ToString());
        Assert.False(Directory.Exists(data), "a refused start wrote its data folder");
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to a device")]
    [InlineData("a file over the size bound")]
    public async Task A_font_file_that_is_no_regular_file_gives_way_to_an_installed_font_with_one_line(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_outside.Path, "given.ttf");
        // The bound for fonts is 64 MiB, so the oversized file is 67,108,865 bytes long.
        Make(path, kind, "", bound: 64L << 20);

        var font = await Task.Run(() => FontFace.Default(_world.Log, path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.NotEqual(path, font.Path);
        Assert.Single(_world.Log.Errors, l => l.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_script_fed_through_a_named_pipe_still_plays()
    {
        if (OperatingSystem.IsWindows()) return;
        string pipe = Path.Combine(_outside.Path, "script");
        Make(pipe, "a named pipe", "");
        // Opening a pipe for writing blocks until a reader opens it, so the writer needs its own
        // task, started before the launcher.
        var feed = Task.Run(() => File.WriteAllText(pipe, "frames 2\nstate\n"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = await Task.Run(() => GameLauncher.Run(["--headless", "--data-dir", Path.Combine(_outside.Path, "data"), "--script", pipe], stdout, stderr))
            .WaitAsync(TimeSpan.FromSeconds(60));
        // Awaiting the writer brings out any exception it met and confirms that it finished.
        await feed.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Parse accepts just one JSON value, so this also shows that the single state command
        // printed nothing else around it.
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(stdout.ToString()).RootElement.ValueKind);
    }

    [Fact]
    public void The_game_plays_on_over_assets_that_are_a_named_pipe_and_a_link_to_a_device()
    {
        if (OperatingSystem.IsWindows()) return;
        using var run = new AppRun("special-assets");
        Make(Path.Combine(run.Assets, "Audio", "click.json"), "a named pipe", "");
        Make(Path.Combine(run.Assets, "Skeletons", "Badge.json"), "a link to a device", "");

        var states = run.Play("wait 4\nclick BtnPlayGame\nwait 3\ncall GameController.DoneAllStep\nwait 4\nstate\n");

        Assert.Equal("Gameplay", states.Single().GetProperty("scene").GetString());
        var log = File.ReadAllLines(Path.Combine(run.Data, "game.log"));
        // Exactly one line per bad asset is expected over the whole session, however often the
        // game asks for it.
        Assert.Single(log, l => l.Contains("click.json: it is a named pipe, not a regular file", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("Badge.json: it is a device, not a regular file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Creates the entry of the given kind at a path whose parent folder must already exist. The
    /// sound text is used only for the regular file and the link out of the folder, the bound only
    /// for the oversized file.
    /// </summary>
    private void Make(string file, string kind, string sound, long bound = AssetDatabase.MaxFileBytes)
    {
        // mkfifo, CreateSymbolicLink and FileMode.CreateNew all fail on a path that is taken.
        if (File.Exists(file)) File.Delete(file);
        switch (kind)
        {
            case "a regular file":
                File.WriteAllText(file, sound);
                break;
            case "a named pipe":
                // Waits for mkfifo to end, so that the pipe is there before the caller opens it.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [file])) mk.WaitForExit();
                break;
            case "a link out of the assets folder":
                // The target holds the valid document, which leaves its location as the only
                // ground for refusal.
                var target = Path.Combine(_outside.Path, Path.GetFileName(file));
                File.WriteAllText(target, sound);
                File.CreateSymbolicLink(file, target);
                break;
            case "a link to a device":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            // One byte over is the smallest size that must be refused: 16,777,217 bytes for a 16
            // MiB bound.
            case "a file over the size bound":
                // Sparse: a byte past the bound costs no disk.
                using (var big = new FileStream(file, FileMode.CreateNew)) big.SetLength(bound + 1);
                break;
        }
    }
}
