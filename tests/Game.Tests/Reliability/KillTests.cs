using System.Diagnostics;
using System.Text.Json;
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Reliability;

/// <summary>
/// The real game, as its own process, killed with SIGKILL while it saves: every launch counts a session and
/// the script saves it on each loss of focus. Whenever the kill lands (reading, writing, renaming), the next
/// launch must find a prefs.json and a save record that parse, and no session it had saved may be lost.
/// </summary>
[Collection("launcher")]
public sealed class KillTests : IDisposable
{
    private const int Lanes = 8, KillsPerLane = 4;

    // The first state line says the game is past start-up; the saves come right after it.
    private const string SaveLoop = "frames 2\nstate\nfocus lost\nfocus gained\nframes 1\nfocus lost\nframes 1\nquit\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_game_killed_at_random_while_saving_always_leaves_a_store_and_a_record_that_parse()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "LittleFixes.dll");
        Assert.True(File.Exists(game), $"the game is missing: {game}");
        string script = Path.Combine(_dir, "save-loop.script");
        await File.WriteAllTextAsync(script, SaveLoop);

        // Lanes of separate data folders run side by side, so a few dozen kills stay within seconds.
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => Lane(game, script, lane))).ToArray();
        int[] killed = await Task.WhenAll(lanes);
        Assert.True(killed.Sum() >= Lanes * KillsPerLane / 2, $"only {killed.Sum()} runs were killed before they ended");
    }

    /// <returns>How many runs died by the kill rather than ending on their own.</returns>
    private async Task<int> Lane(string game, string script, int lane)
    {
        string data = Path.Combine(_dir, "data" + lane);
        var random = new Random(7919 * (lane + 1));
        int lastSession = 0, killed = 0;
        for (int run = 0; run < KillsPerLane; run++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { game, "--headless", "--data-dir", data, "--script", script }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            _ = child.StandardError.ReadToEndAsync();
            try
            {
                using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                string? first = await child.StandardOutput.ReadLineAsync(patience.Token);
                Assert.True(first != null && first.StartsWith('{'), $"lane {lane}, run {run}: no state line but \"{first}\"");
                await Task.Delay(random.Next(0, 25));
            }
            finally
            {
                if (!child.HasExited) { child.Kill(); killed++; }
                await child.WaitForExitAsync();
            }

            // What the next launch reads: prefs.json parses with nothing put aside, and so does its record.
            var log = new RecordingLog();
            var store = new FileKeyValueStore(data, log);
            Assert.True(log.Errors.Count == 0, $"lane {lane}, run {run}: {string.Join("\n", log.Errors)}");
            Assert.False(File.Exists(Path.Combine(data, "prefs.json.bad")));
            string record = store.GetString(DataParam.SAVEDATA, "");
            if (record.Length == 0) continue; // killed before its first save
            var save = JsonMapper.FromJson<SaveData>(record);
            Assert.True(save.session >= lastSession, $"lane {lane}, run {run}: session {save.session} after {lastSession}");
            lastSession = save.session;
        }
        return killed;
    }
}
