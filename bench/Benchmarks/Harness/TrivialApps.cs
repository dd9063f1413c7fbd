using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LittleFixes.Benchmarks.Harness;

/// <summary>
/// The floors the game's figures are read against, built by the harness itself from bench/Trivial: a
/// one-window Raylib-cs app presenting one texture (the same Raylib-cs, built the way the game is
/// published: Release, ReadyToRun, on the installed runtime) and a console app that prints one line.
/// Both answer the harness's scripts as the game does (see bench/Trivial/Window/Program.cs).
/// </summary>
public static class TrivialApps
{
    /// <summary>The checkout: the first folder above the harness that holds the solution.</summary>
    public static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LittleFixes.slnx"))) return dir.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    public static string WindowProject => Path.Combine(Repo, "bench/Trivial/Window/TrivialWindow.csproj");

    /// <summary>Publishes the trivial window (or console) app under <paramref name="work"/> and returns its executable.</summary>
    public static string Publish(string work, bool window)
    {
        string name = window ? "TrivialWindow" : "TrivialConsole";
        string project = Path.Combine(Repo, "bench/Trivial", window ? "Window" : "Console", name + ".csproj");
        string output = Path.Combine(work, name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
                     "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v:q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n{text}");
        return Path.Combine(output, name);
    }

    /// <summary>The machine's load while a series ran: the 1-minute load average and the cores, for the figures' note.</summary>
    public static string Load()
    {
        try
        {
            var avg = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {avg[0]} over {Environment.ProcessorCount} cores";
        }
        catch (IOException) { return $"{Environment.ProcessorCount} cores"; }
    }
}
