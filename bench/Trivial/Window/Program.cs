using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// One window presenting one texture (and, with --quads N, N small quads moving over it), at the game's
// window size and frame rate. It answers the harness as the game does: it reads a script of "wait S",
// "frames N", "state" and "quit" lines (anything else is passed over) once the first frame is shown, and
// prints a state line with the frame count for each "state".
int quads = 0;
string? script = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--quads" && i + 1 < args.Length) quads = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--script" && i + 1 < args.Length) script = args[++i];
}
var lines = new Queue<string>(script != null ? File.ReadAllLines(script) : new[] { "state", "quit" });

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
RL.InitWindow(540, 960, "Trivial");
RL.SetTargetFPS(60);
var image = RL.GenImageGradientLinear(256, 256, 45, Color.SkyBlue, Color.DarkBlue);
var texture = RL.LoadTextureFromImage(image);
RL.UnloadImage(image);

long frame = 0;
double waitUntil = 0;
int framesLeft = 0;
while (!RL.WindowShouldClose())
{
    RL.BeginDrawing();
    RL.ClearBackground(Color.RayWhite);
    RL.DrawTextureEx(texture, new Vector2(142, 352), 0, 1, Color.White);
    double t = RL.GetTime();
    for (int q = 0; q < quads; q++)
        RL.DrawRectangleV(new Vector2((float)(270 + 240 * Math.Sin(t + q)), (float)(480 + 440 * Math.Cos(t * 0.7 + q * 1.3))), new Vector2(24, 24), Color.Orange);
    RL.EndDrawing();
    frame++;
    if (framesLeft > 0 && --framesLeft > 0) continue;
    if (t < waitUntil) continue;
    bool quit = false;
    while (lines.Count > 0 && !quit)
    {
        var line = lines.Dequeue().Trim();
        if (line == "state") Console.WriteLine($"{{\"scene\":\"trivial\",\"frame\":{frame}}}");
        else if (line == "quit") quit = true;
        else if (line.StartsWith("wait ", StringComparison.Ordinal)) { waitUntil = t + double.Parse(line[5..], CultureInfo.InvariantCulture); break; }
        else if (line.StartsWith("frames ", StringComparison.Ordinal)) { framesLeft = int.Parse(line[7..], CultureInfo.InvariantCulture); break; }
    }
    if (quit || lines.Count == 0 && framesLeft == 0 && t >= waitUntil) break;
}
RL.UnloadTexture(texture);
RL.CloseWindow();
