using System.Text.Json;
using LittleFixes.Game.Tests.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Services;

/// <summary>The real game, started as a process, against a collector whose answers never end.</summary>
public sealed class OtlpUploadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_game_under_a_small_heap_limit_takes_an_endless_answer_in_its_stride()
    {
        // The real game, its heap held to 256 MiB: an answer read whole would run it out of memory within the close's grace.
        long served = 0;
        using var collector = CatalogueServer.EndlessCollector(n => Interlocked.Add(ref served, n));
        string settings = Path.Combine(_folder.Path, "collector.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new { EventController = new { urlCollector = collector.Url("") } }));
        string script = Path.Combine(_folder.Path, "play.script");
        File.WriteAllText(script, "wait 4\nclick BtnPlayGame\nwait 3\nstate\n");
        string data = Path.Combine(_folder.Path, "data");

        var run = await AppProcess.Run(["--data-dir", data, "--settings", settings, "--script", script],
            environment: new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x10000000" });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "game.log"));
        Assert.Contains(log, l => l.Contains("the collector's answer to a batch of analytics records is longer than 64 KiB", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("upload stopped on a fault", StringComparison.Ordinal));
        Assert.True(Interlocked.Read(ref served) < 32 << 20, $"{Interlocked.Read(ref served) >> 20} MiB went out");
    }
}
