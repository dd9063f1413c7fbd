using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game.App;

/// <summary>
/// While the window opens (raylib holds the main thread for a fifth of a second there), a worker reads the
/// interface's faces and the table of texts once in a runtime of its own that draws nothing and is then
/// dropped, and draws two frames of a small interface of the engine's own parts in it: the code the first
/// frame runs to lay out its labels and pictures (and the native font library it loads) is ready when the
/// main thread gets there. Nothing made here is kept and nothing of the game wakes: nothing is saved, sent,
/// played or logged, and the class-wide values of the game are left alone.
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
            var fonts = InterfaceFonts.Load(runtime.Assets, quiet);
            fonts?.Regular.Measure(new int[] { 'L', 'o', 'a', 'd' }, 40f);
            runtime.Assets.Load<LocalizationTable>(LocalizationService.DefaultTablePath);
            if (fonts is { } faces) runtime.EventSystem.Font = faces.Regular;
            WarmFrame(runtime);
        }
        catch (Exception) { }
    }

    // A canvas with a picture, a button and a label, woken, ticked and drawn twice on the runtime's blank
    // screen: the interface code every first frame runs (layout, text, the pointer's targets) is compiled
    // here, on a worker, rather than on the main thread after the window opens.
    private static void WarmFrame(Runtime runtime)
    {
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        RectLayout Box(string name, Vector2 size)
        {
            var box = runtime.CreateObject(name, canvas.Transform).AddComponent<RectLayout>();
            box.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
            return box;
        }
        Box("Picture", new Vector2(1080, 1920)).GameObject.AddComponent<Image>().cover = true;
        var button = Box("Button", new Vector2(400, 120)).GameObject;
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var label = Box("Label", new Vector2(600, 200)).GameObject.AddComponent<Label>();
        label.text = "Loading 100%";
        label.fontSize = 40;
        label.shrinkToFit = true;
        for (int frame = 0; frame < 2; frame++)
        {
            runtime.Tick(1f / 60);
            runtime.Render();
        }
    }
}
