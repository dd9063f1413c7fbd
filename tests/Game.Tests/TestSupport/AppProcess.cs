using System.Diagnostics;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>
/// The built game run headless in a process of its own, for runs that talk to loopback servers and share
/// no class-wide values with the tests or with each other. A run still going after a minute is killed, so a
/// game that hangs fails its test rather than the whole suite.
/// </summary>
public static class AppProcess
{
    public sealed record Output(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the game with "--headless" (unless <paramref name="headless"/> is false) and <paramref name="args"/>, and waits for it to end.</summary>
    /// <param name="environment">Variables set for the run only (a heap limit, say).</param>
    public static async Task<Output> Run(IEnumerable<string> args, string workingDirectory = "", IReadOnlyDictionary<string, string>? environment = null, bool headless = true)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LittleFixes.dll"));
        if (headless) start.ArgumentList.Add("--headless");
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(patience.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        return new Output(process.ExitCode, await stdout, await stderr);
    }
}
