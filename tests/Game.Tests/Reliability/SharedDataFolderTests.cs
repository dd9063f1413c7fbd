using System.Text.Json;
using LittleFixes.Engine;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Reliability;

/// <summary>
/// A player who starts the game twice on one data folder: the copy that came first holds the folder, and
/// the second says so and quits before it writes a byte, so the first keeps every win it makes.
/// </summary>
[Collection("launcher")]
public sealed class SharedDataFolderTests : IDisposable
{
    // Two levels won, one after the other.
    private const string Win = "call GameController.DoneAllStep\nwait 4\ncall GameController.CheckShowResult\nwait 1\n";
    private const string TwoWins = "wait 4\nclick BtnPlayGame\nwait 3\n" + Win + "click NextLevel_affterWin\nwait 3\n" + Win + "state\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-shared-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_dir, "data");

    public SharedDataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string InUse => $"the data folder {Data} is in use by another copy of the game; this one quits without touching it";

    [Fact]
    public async Task A_second_copy_on_the_folder_refuses_to_start_and_the_first_keeps_every_win()
    {
        string script = Path.Combine(_dir, "wins.script");
        File.WriteAllText(script, TwoWins);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var first = GameLauncher.Open(["--headless", "--data-dir", Data, "--script", script], stdout, stderr, out int opened))
        {
            Assert.True(first != null, $"exit {opened}: {stderr}");
            var before = Snapshot();

            // Another process, headless: one line and a code that says it did not run.
            var second = await AppProcess.Run(["--data-dir", Data, "--script", script]);
            Assert.True(second.ExitCode == GameHost.ExitScriptFailed, $"exit {second.ExitCode}: {second.Stderr}");
            Assert.Equal(InUse, second.Stderr.Trim());
            Assert.Empty(second.Stdout);
            Assert.Equal(before, Snapshot());

            Assert.True(first.Run() == 0, stderr.ToString());
            EventController.CloseServices(TimeSpan.Zero);
        }

        var state = JsonDocument.Parse(stdout.ToString().Trim()).RootElement;
        Assert.Equal(3, state.GetProperty("save").GetProperty("hightestLevel").GetInt32());
        var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, "prefs.json"))).RootElement;
        Assert.Equal(3, JsonMapper.FromJson<SaveData>(prefs.GetProperty(DataParam.SAVEDATA).GetString()!).hightestLevel);
        var events = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
        Assert.Equal(2, events.Count(n => n.EndsWith("_win_level_event", StringComparison.Ordinal)));

        // Once the first has quit the folder is free again.
        var again = await AppProcess.Run(["--data-dir", Data]);
        Assert.True(again.ExitCode == 0, again.Stderr);
    }

    [Fact]
    public void A_second_window_on_the_folder_says_so_in_a_small_window_and_opens_no_game()
    {
        var notices = new List<(string Heading, string Body)>();
        var services = new HostServices
        {
            ShowNotice = (heading, body) => notices.Add((heading, body)),
            CreateWindow = (_, _, _, _) => throw new InvalidOperationException("the game's window was opened"),
        };
        using var first = GameLauncher.Open(["--headless", "--data-dir", Data], TextWriter.Null, TextWriter.Null, out _);
        Assert.NotNull(first);
        var before = Snapshot();
        var stderr = new StringWriter();

        Assert.Null(GameLauncher.Open(["--data-dir", Data], TextWriter.Null, stderr, out int code, services: services));

        Assert.Equal(GameHost.ExitScriptFailed, code);
        Assert.Equal(InUse, stderr.ToString().Trim());
        var (heading, body) = Assert.Single(notices);
        Assert.Equal("Little Fixes is already running", heading);
        Assert.Contains(Data, body);
        Assert.Equal(before, Snapshot());
    }

    // Every file of the data folder with its bytes (the lock file, empty and locked, by its length), to see that nothing was written.
    private string Snapshot() => string.Join("\n", Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories).Order()
        .Select(f => $"{Path.GetRelativePath(Data, f)} " + (Path.GetFileName(f) == FolderLock.FileName
            ? new FileInfo(f).Length.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))));
}
