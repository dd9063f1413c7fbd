using LittleFixes.Game.App;

namespace LittleFixes.Game;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The thread pool takes a few milliseconds to start, and the launcher's first task would wait for it:
        // it starts on a thread of its own while the command line and the settings are read.
        new Thread(static () => Task.Run(static () => { }).Wait()) { IsBackground = true }.Start();
        // NOTE: standard output carries the script's state lines only; everything else written to the
        // console (the log's ordinary channel included) goes to standard error.
        var stateOutput = Console.Out;
        Console.SetOut(Console.Error);
        return GameLauncher.Run(args, stateOutput, Console.Error);
    }
}
