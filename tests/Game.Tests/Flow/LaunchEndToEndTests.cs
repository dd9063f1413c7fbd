/*
 * Runs the launcher inside the test process with a script file and checks two results: the JSON
 * state lines it prints and the save it leaves on disk. Play writes the script, runs it and parses
 * standard output, while StoredSave reads prefs.json from the same data folder. Launches within
 * one test share that folder, so a second Play carries on from the save of the first. Disposal
 * resets the game's statics and deletes the folder.
 */
using System.Text.Json;
using LittleFixes.Game.Hosting;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>The real app, headless, with the game's own scenes and levels, driven by runner scripts.</summary>
[Collection("launcher")]
public sealed class LaunchEndToEndTests : IDisposable
{
    /// <summary>
    /// Both the names and their order matter, because the tests join the stored properties in file
    /// order and compare one string.
    /// </summary>
    private const string SaveKeys =
        "offmusic offsound offvibra showIntro rated requestLoadLevel FirstTimeInGame currentLevel session tut hightestLevel Is_lvShowHint showHintlevel1 showHintlevel2 showHintlevel3";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-e2e-" + Guid.NewGuid().ToString("N"));

    public LaunchEndToEndTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        GameStatics.Reset();
        // Only an IOException is swallowed, so a file still held open leaves the temp folder
        // behind without failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>Runs a script; returns the state lines, failing with standard error when the run fails.</summary>
    private List<JsonElement> Play(string script)
    {
        var file = Path.Combine(_dir, "run.script");
        File.WriteAllText(file, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(new[] { "--headless", "--data-dir", DataDir, "--script", file }, stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Each printed line is a JSON document of its own, so the first state command in a script
        // is element 0 here.
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static bool Shown(JsonElement state, string name) => state.GetProperty("shown").GetProperty(name).GetBoolean();
    private static JsonElement Save(JsonElement state) => state.GetProperty("save");

    private JsonElement StoredSave()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement;
        // The save is JSON kept as a string inside the prefs JSON, so it needs a second parse.
        return JsonDocument.Parse(prefs.GetProperty("savedata").GetString()!).RootElement.Clone();
    }

    [Fact]
    public void The_start_up_bar_fills_in_3_3_s_counts_the_launch_and_a_second_launch_resumes()
    {
        // The states are taken at 3.2 s and 3.6 s, either side of the 3.3 s at which the bar
        // should be full.
        var states = Play("wait 3.2\nstate\nwait 0.4\nstate\n");

        Assert.Equal("Loading", states[0].GetProperty("scene").GetString());
        Assert.True(Shown(states[0], "loading"));
        Assert.Equal(1, Save(states[0]).GetProperty("session").GetInt32());
        Assert.Equal("Gameplay", states[1].GetProperty("scene").GetString());
        Assert.True(Shown(states[1], "Home"));
        Assert.False(Shown(states[1], "OnPlay"));

        var stored = StoredSave();
        Assert.Equal(SaveKeys, string.Join(" ", stored.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(1, stored.GetProperty("session").GetInt32());

        // Both launches share this process's statics, so they are cleared here and the session
        // count can reach 2 only through the files in DataDir.
        GameStatics.Reset();
        var second = Play("wait 3.6\nstate\n");
        Assert.Equal(2, Save(second[0]).GetProperty("session").GetInt32());
    }

    [Fact]
    public void Losing_focus_writes_the_fifteen_save_keys_in_order()
    {
        Play("wait 3.6\nfocus lost\nquit\n");

        var stored = StoredSave();
        Assert.Equal(SaveKeys, string.Join(" ", stored.EnumerateObject().Select(p => p.Name)));
        Assert.True(stored.GetProperty("FirstTimeInGame").GetBoolean());
    }
}
