/*
 * Calls GameLauncher.Run in the test's own process and checks its exit code, standard output and
 * standard error. The code is 0 for a finished script or --version, 1 for a script line that
 * fails, and 2 with the usage text for a command line that cannot be used. Launch prepares a
 * temporary folder with sample assets and passes its data path, so a missing data folder
 * afterwards shows that nothing was started. Tests that need to look inside a run hand in their
 * own HostServices.
 */
using System.Globalization;
using System.Text.Json;
using LittleFixes.Engine;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.App;

/// <summary>
/// The class is empty because it only carries the attribute. DisableParallelization also keeps this
/// collection from running beside other test collections, which could otherwise see the changed
/// culture or environment variable.
/// </summary>
[CollectionDefinition("launcher", DisableParallelization = true)]
public class LauncherCollection { }

// The launcher sets the app's statics (launch options, settings, culture, the game's instances), so every
// test class that touches them joins this collection and they run one at a time.
[Collection("launcher")]
public class LauncherTests
{
    /// <summary>
    /// A bare null as second argument would fit both overloads and not compile, which is why some
    /// calls cast it to string.
    /// </summary>
    private static (int code, string stdout, string stderr) Launch(TempFolder folder, string? script, params string[] args) =>
        Launch(folder, new HostServices(), script, args);

    private static (int code, string stdout, string stderr) Launch(TempFolder folder, HostServices services, string? script, params string[] args)
    {
        var assets = folder.WriteAssets();
        // The data folder is only named here, not created; its creation is the launcher's work and
        // the tests' sign of a start. Since --headless is already in the list and the parser
        // refuses repeats, a test must not pass it again.
        var all = new List<string> { "--headless", "--data-dir", Path.Combine(folder.Path, "data") };
        if (script != null) all.AddRange(new[] { "--script", folder.Write("run.script", script) });
        all.AddRange(args);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(all.ToArray(), stdout, stderr, assets, services);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_finished_script_exits_0_with_only_state_lines_on_standard_output()
    {
        using var folder = new TempFolder();
        var saved = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups digits with a point, so "0.5" read under
        // this culture would become 5. The launcher has to switch to en-US before it reads the
        // script, and the finally block restores the thread's culture for later tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var services = new HostServices();
            var (code, stdout, stderr) = Launch(folder, services, "wdown 0 0\nwait 0.5\nwup 0 0\nstate\n", "--level", "7", "--screen", "540x960");
            Assert.Equal(0, code);
            Assert.Equal("", stderr);
            var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var state = JsonDocument.Parse(line).RootElement;
            Assert.Equal("Sample", state.GetProperty("scene").GetString());
            Assert.Equal(33, state.GetProperty("frame").GetInt32());
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.Equal(7, services.Options.Level);
            Assert.Equal((540, 960), (services.Options.ScreenWidth, services.Options.ScreenHeight));
            Assert.True(Directory.Exists(Path.Combine(folder.Path, "data")));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("state\nfly away\n", "line 2: unknown command \"fly\"")]
    [InlineData("state\n\nscreenshot a.png\n", "line 3: screenshot needs a window (run without --headless)")]
    public void A_bad_script_line_exits_1_naming_the_line(string script, string error)
    {
        using var folder = new TempFolder();
        var (code, _, stderr) = Launch(folder, script);
        Assert.Equal(1, code);
        Assert.Equal(error, stderr.Trim());
    }

    [Theory]
    // option, what it names (relative to the test folder; "@" is the folder itself), the fault
    [InlineData("--settings", "missing.json", "--settings {0}: no such file")]
    [InlineData("--settings", "@", "--settings {0} is a folder, not a file")]
    [InlineData("--settings", "run.script/inside.json", "--settings {0}: no such file")]
    [InlineData("--script", "missing.script", "--script {0}: no such file")]
    [InlineData("--script", "@", "--script {0} is a folder, not a file")]
    [InlineData("--load", "missing.json", "--load {0}: no such file")]
    [InlineData("--scene", "Scenes/Nowhere", "--scene Scenes/Nowhere: no scene file Scenes/Nowhere.json under")]
    [InlineData("--scene", "../../outside", "--scene ../../outside: no scene file")]
    public void A_file_named_on_the_command_line_that_cannot_be_used_exits_2_with_the_usage(string option, string named, string fault)
    {
        using var folder = new TempFolder();
        // Makes run.script a real file, so the row "run.script/inside.json" asks for a path
        // beneath a file; that must be reported as missing like any other.
        folder.Write("run.script", "state\n");
        // A scene is named relative to the assets and goes in as written. Other options get a full
        // path, with "@" standing for the folder itself, and the same value then fills {0} in the
        // expected fault.
        string value = option == "--scene" ? named : named == "@" ? folder.Path : Path.Combine(folder.Path, named);
        var (code, stdout, stderr) = Launch(folder, (string?)null, option, value);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith(string.Format(fault, value), stderr);
        Assert.Contains(LaunchArguments.Usage, stderr);
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "data")), "nothing is started");
    }

    [Theory]
    [InlineData("--screen", "wide")]
    [InlineData("--speed", "2")]
    [InlineData("--level")]
    [InlineData("--level", "2", "--level=3")]
    public void Bad_arguments_exit_2_with_the_usage(params string[] args)
    {
        var stderr = new StringWriter();
        // This call is neither headless nor given a data folder, so the arguments have to be
        // refused before the game starts.
        Assert.Equal(2, GameLauncher.Run(args, new StringWriter(), stderr));
        Assert.Contains(LaunchArguments.Usage, stderr.ToString());
    }

    [Fact]
    public void Version_prints_the_games_version_and_starts_nothing()
    {
        using var folder = new TempFolder();
        var (code, stdout, stderr) = Launch(folder, (string?)null, "--version");
        // Line ends are evened out so that the comparison also holds on Windows.
        Assert.Equal((0, $"Little Fixes {GameLauncher.AppVersion}\n", ""), (code, stdout.Replace("\r\n", "\n"), stderr));
        Assert.Equal("1.0", GameLauncher.AppVersion);
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "data")), "nothing is started");
    }

    [Fact]
    public void A_bad_settings_file_is_reported_once_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // The JSON stops after the key, so parsing must fail.
        var settings = folder.Write("bad.json", "{ \"TunedDial\": ");
        var log = new RecordingLog();
        // CreateLog swaps in a recording log, where the errors can be counted. The script still
        // runs to its end, hence code 0 and one state line.
        var (code, stdout, _) = Launch(folder, new HostServices { CreateLog = _ => log }, "frames 2\nstate", "--settings", settings);
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var error = Assert.Single(log.Errors);
        Assert.Contains(settings, error);
        Assert.Contains("not valid JSON", error);
    }

    [Fact]
    public void The_settings_file_reaches_the_start_up_scene()
    {
        using var folder = new TempFolder();
        var settings = folder.Write("release.json", """{ "LauncherDial": { "Lives": 8 } }""");
        var (code, _, stderr) = Launch(folder, "call LauncherDial.CheckLivesAreEight", "--settings", settings);
        Assert.Equal("", stderr);
        Assert.Equal(0, code);

        // The same call without the file is the control: Lives is then 1 and the check throws, so
        // the 8 above can have come only from the settings.
        var (without, _, error) = Launch(folder, "call LauncherDial.CheckLivesAreEight");
        Assert.Equal(1, without);
        Assert.Equal("line 1: LauncherDial.CheckLivesAreEight failed: InvalidOperationException: Lives is 1", error.Trim());
    }

    /// <summary>
    /// A null expectation means that the variable is passed over and the folder under the user's
    /// home is used; a relative path is such a case.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/LittleFixes")]
    [InlineData("relative/data", null)]
    [InlineData("", null)]
    public void The_data_folder_defaults_to_the_platforms_user_data_folder(string xdg, string? expected)
    {
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable belongs to the whole process, so the finally block has to put the old value
        // back.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            {
                // There the XDG variable means nothing: the game's folder is in the local application data.
                var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                Assert.Equal(Path.Combine(local, "LittleFixes"), DataFolder.Resolve(null));
            }
            else
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "LittleFixes"), DataFolder.Resolve(null));
            }
            // A folder given by name is made absolute against the current directory, with no
            // LittleFixes added, on each platform.
            Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve("given"));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
