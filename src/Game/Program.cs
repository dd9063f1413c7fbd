using LittleFixes.Game.App;

namespace LittleFixes.Game;

internal static class Program
{
    private static int Main(string[] args)
    {
        // NOTE: standard output carries the script's state lines only; everything else written to the
        // console (the log's ordinary channel included) goes to standard error.
        var stateOutput = Console.Out;
        Console.SetOut(Console.Error);
        return GameLauncher.Run(args, stateOutput, Console.Error);
    }
}
