using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// A small window that says one thing before the app quits ("already running"): a heading and a few
/// lines, closed by its close button, a click, Enter, Escape or Space, or by itself after a while.
/// </summary>
public static class RaylibNotice
{
    private const int Width = 560, Height = 190, Margin = 24, HeadingSize = 24, BodySize = 18;

    /// <summary>Shows the notice until the player closes it; throws when no window can be opened.</summary>
    /// <param name="screenshot">A PNG of the notice is written here after its first frames (for a look at it), and it closes.</param>
    public static void Show(string title, string heading, string body, TimeSpan? closeAfter = null, string? screenshot = null)
    {
        // raylib's own lines stay off standard output here too; with no log of its own the notice drops them.
        NativeLogRouting.RouteRaylib(null);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        DisplayCheck.EnsureDisplay();
        RL.InitWindow(Width, Height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        try
        {
            RL.SetTargetFPS(30);
            var lines = body.Split('\n');
            // Wide enough for the longest line (a long folder name), up to most of a small screen.
            int width = RL.MeasureText(heading, HeadingSize);
            foreach (var line in lines) width = System.Math.Max(width, RL.MeasureText(line, BodySize));
            width = System.Math.Clamp(width + 2 * Margin, Width, 1200);
            int height = System.Math.Max(Height, Margin * 2 + HeadingSize + 18 + lines.Length * (BodySize + 8));
            if (width != Width || height != Height) RL.SetWindowSize(width, height);
            var deadline = DateTime.UtcNow + (closeAfter ?? TimeSpan.FromSeconds(60));
            for (int frame = 0; !RL.WindowShouldClose() && DateTime.UtcNow < deadline; frame++)
            {
                if (RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.Space)) break;
                RL.BeginDrawing();
                RL.ClearBackground(new RColor(250, 246, 238, 255));
                RL.DrawRectangle(0, 0, width, 6, new RColor(232, 120, 72, 255));
                RL.DrawText(heading, Margin, Margin, HeadingSize, new RColor(60, 48, 40, 255));
                for (int i = 0; i < lines.Length; i++)
                    RL.DrawText(lines[i], Margin, Margin + HeadingSize + 18 + i * (BodySize + 8), BodySize, new RColor(90, 80, 72, 255));
                RL.EndDrawing();
                if (screenshot != null && frame == 3)
                {
                    RL.TakeScreenshot(screenshot);
                    break;
                }
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
