using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// While the window opens (raylib holds the main thread for a fifth of a second there), a worker reads the
/// interface's faces and the table of texts once in a runtime of its own that draws nothing and is then
/// dropped: the code the first frame runs to lay out its labels (and the native font library it loads) is
/// ready when the main thread gets there. Nothing made here is kept and nothing wakes: nothing is saved,
/// sent, played or logged, and the class-wide values of the game are left alone.
/// </summary>
internal static class StartUpWarming
{
    /// <summary>Starts the warming on a worker; the task ends when it is done or has failed.</summary>
    public static Task Begin(string assetsDirectory) => Task.Run(() => Warm(assetsDirectory));

    // A fault here is the real reading's to report, a moment later on the main thread.
    private static void Warm(string assetsDirectory)
    {
        try
        {
            var quiet = new Log { Enabled = false };
            var runtime = new Runtime(new AssetDatabase(assetsDirectory), new NullGraphics(WindowFactory.DefaultWidth, WindowFactory.DefaultHeight), quiet);
            InterfaceFonts.Load(runtime.Assets, quiet)?.Regular.Measure(new int[] { 'L', 'o', 'a', 'd' }, 40f);
            runtime.Assets.Load<LocalizationTable>(LocalizationService.DefaultTablePath);
        }
        catch (Exception) { }
    }
}
