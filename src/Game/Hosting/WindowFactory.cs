using LittleFixes.Engine;

namespace LittleFixes.Game.Hosting;

/// <summary>Makes the desktop window backend; the only place the game's start-up names it.</summary>
public static class WindowFactory
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // TODO(lead): the window backend is not merged on this branch; point this at
    // new LittleFixes.Engine.Raylib.RaylibPlatform(width, height, log) when merging.
    public static Func<int, int, Log, IPlatform> Create { get; set; } =
        static (_, _, _) => throw new PlatformNotSupportedException("window backend not merged (run with --headless)");
}
