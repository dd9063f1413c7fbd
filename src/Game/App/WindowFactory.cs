using LittleFixes.Engine;
using LittleFixes.Engine.Audio;
using LittleFixes.Engine.Raylib;
using LittleFixes.Engine.Raylib.Audio;

namespace LittleFixes.Game.App;

/// <summary>Makes the desktop backends (window and sound); the only place the game's start-up names them.</summary>
public static class WindowFactory
{
    public const string Title = "Little Fixes";

    /// <summary>A phone's portrait shape at half the 1080x1920 reference, so it fits a laptop screen.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// The desktop window, with 4x multisampling when <paramref name="multisampling"/> (<see cref="DisplaySettings.multisampling"/>), and the app's icon.
    /// It is made here and opened by the launcher (<see cref="IOpeningWindow"/>), which makes the host meanwhile.
    /// The icon is drawn on a worker while the window opens and set once drawn, a frame or two after the first;
    /// the fonts start with Basic Latin, packed on workers meanwhile, and take every other letter as it is first drawn.
    /// </summary>
    public static IPlatform Open(int width, int height, bool multisampling, Log log)
    {
        var assets = GameLauncher.DefaultAssetsDirectory;
        var icon = Task.Run(() => WindowIcon.Draw(assets, log));
        var faces = Task.Run(() => Faces(assets, firstOnly: true));
        var window = new RaylibPlatform(Title, width, height, FirstGlyphs, log, multisampling, faces, openNow: false);
        window.SetIconWhenDrawn(icon, WindowIcon.Size, WindowIcon.Size);
        return window;
    }

    /// <summary>
    /// Once the first frame is shown, the window's fonts (every face in Fonts/fonts.json, each the letters it
    /// has: Japanese goes to the CJK faces) take every letter of the language on screen (<paramref name="language"/>, the stored choice; the
    /// table's first language when none is stored), worked out on a worker meanwhile. Nothing for a headless run.
    /// </summary>
    public static void HoldLetters(IPlatform platform, string language)
    {
        if (platform is not RaylibPlatform window) return;
        var assets = GameLauncher.DefaultAssetsDirectory;
        window.HoldLettersWhenReady(Task.Run<(IReadOnlyList<string>, IReadOnlyList<GlyphRange>)>(() => (Faces(assets, firstOnly: false), GameLanguages.GlyphsInUse(assets, language))));
    }

    // The faces the font list names (or the first of each chain); none when the list cannot be read (the fonts then grow as they draw).
    private static IReadOnlyList<string> Faces(string assets, bool firstOnly)
    {
        var files = new List<string>();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, InterfaceFonts.ListFile + ".json")));
            foreach (var chain in doc.RootElement.EnumerateObject())
                if (chain.Value.ValueKind == System.Text.Json.JsonValueKind.Array)
                    foreach (var entry in chain.Value.EnumerateArray())
                    {
                        if (entry.GetString() is { } name && File.Exists(Path.Combine(assets, "Fonts", name)))
                            files.Add(Path.Combine(assets, "Fonts", name));
                        if (firstOnly) break;
                    }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException) { }
        return files;
    }

    /// <summary>The letters the window's fonts hold from the start: Basic Latin, which every language's texts use.</summary>
    public static readonly GlyphRange[] FirstGlyphs = { new(0x20, 0x7E) };

    /// <summary>A small window with a heading and a few lines, shown before the app quits; the player closes it.</summary>
    public static void ShowNotice(string heading, string body) => RaylibNotice.Show(Title, heading, body);

    /// <summary>Real sound in a window, opened on a worker so the first frame does not wait for it; a headless run mixes into silence but keeps time.</summary>
    public static IAudioDevice OpenAudio(IPlatform platform, Log log) =>
        platform.IsHeadless ? new SilentAudioDevice() : new OpeningAudioDevice(Task.Run(() => RaylibAudioDevice.Open(log)));
}
