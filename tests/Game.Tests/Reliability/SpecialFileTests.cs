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
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _outside.Dispose();
        GameStatics.Reset();
    }

    /// <summary>The options that name a file, with the size bound of each kind.</summary>
    public static TheoryData<string, string> ArgumentTable()
    {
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
        if (kind != "a device") Make(path, kind, "", bound: option == "--settings" ? SettingsOverrides.MaxFileBytes : 16L << 20);
        string data = Path.Combine(_outside.Path, "data");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = await Task.Run(() => GameLauncher.Run(["--headless", "--data-dir", data, option, path], stdout, stderr)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(GameLauncher.ExitBadArguments, code);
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

    [Fact]
    public async Task A_script_fed_through_a_named_pipe_still_plays()
    {
        if (OperatingSystem.IsWindows()) return;
        string pipe = Path.Combine(_outside.Path, "script");
        Make(pipe, "a named pipe", "");
        var feed = Task.Run(() => File.WriteAllText(pipe, "frames 2\nstate\n"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = await Task.Run(() => GameLauncher.Run(["--headless", "--data-dir", Path.Combine(_outside.Path, "data"), "--script", pipe], stdout, stderr))
            .WaitAsync(TimeSpan.FromSeconds(60));
        await feed.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(stdout.ToString()).RootElement.ValueKind);
    }

    private void Make(string file, string kind, string sound, long bound = 16L << 20)
    {
        if (File.Exists(file)) File.Delete(file);
        switch (kind)
        {
            case "a regular file":
                File.WriteAllText(file, sound);
                break;
            case "a named pipe":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [file])) mk.WaitForExit();
                break;
            case "a link to a device":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "a file over the size bound":
                // Sparse: a byte past the bound costs no disk.
                using (var big = new FileStream(file, FileMode.CreateNew)) big.SetLength(bound + 1);
                break;
        }
    }
}
