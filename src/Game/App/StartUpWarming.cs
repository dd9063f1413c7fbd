using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// While the window opens (raylib holds the main thread for a fifth of a second there), a worker builds the
/// first scene once in a runtime of its own that draws nothing and is then dropped: the scene file and the
/// templates it names are read, their components made and their fields set, the interface's faces and the
/// table of texts read, so the code the main thread runs next for the same files (and the types and native
/// libraries it loads) is ready when it gets there, and its own build and first frame run warm.
/// Nothing built here is kept, and nothing wakes (no component's Awake runs): nothing is saved, sent, played
/// or logged, and the class-wide values of the game are left alone.
/// </summary>
internal static class StartUpWarming
{
    /// <summary>Starts building <paramref name="scene"/> (a resource path) on a worker; the task ends when it is built or has failed.</summary>
    public static Task Begin(string assetsDirectory, string scene) => Task.Run(() => Build(assetsDirectory, scene));

    // A fault here is the real build's to report, a moment later on the main thread.
    private static void Build(string assetsDirectory, string scene)
    {
        try
        {
            var quiet = new Log { Enabled = false };
            var runtime = new Runtime(new AssetDatabase(assetsDirectory), new NullGraphics(WindowFactory.DefaultWidth, WindowFactory.DefaultHeight), quiet)
            {
                // Read only: the machine's font, asked once per process, is then answered as the game's own cache answers it.
                Cache = new DiskCache(DataFolder.CacheDirectory(), quiet),
            };
            runtime.Assets.LoadSceneFile(scene)?.BuildRoots(runtime);
            // The interface's faces, read by the first frame that lays out a label.
            InterfaceFonts.Load(runtime.Assets, quiet, runtime.Cache)?.Regular.Measure(new int[] { 'L', 'o', 'a', 'd' }, 40f);
            runtime.Assets.Load<LocalizationTable>(LocalizationService.DefaultTablePath);
        }
        catch (Exception) { }
    }
}
