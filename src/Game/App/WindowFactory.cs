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
    /// The icon is drawn on a worker while the window opens and set once drawn, a frame or two after the first;
    /// the fonts start with Basic Latin and take every other letter as it is first drawn.
    /// </summary>
    public static IPlatform Open(int width, int height, bool multisampling, Log log)
    {
        var icon = Task.Run(() => WindowIcon.Draw(GameLauncher.DefaultAssetsDirectory, log));
        var window = new RaylibPlatform(Title, width, height, FirstGlyphs, log, multisampling);
        window.SetIconWhenDrawn(icon, WindowIcon.Size, WindowIcon.Size);
        return window;
    }

    /// <summary>The letters the window's fonts hold from the start: Basic Latin, which every language's texts use.</summary>
    public static readonly GlyphRange[] FirstGlyphs = { new(0x20, 0x7E) };

    /// <summary>A small window with a heading and a few lines, shown before the app quits; the player closes it.</summary>
    public static void ShowNotice(string heading, string body) => RaylibNotice.Show(Title, heading, body);

    /// <summary>Real sound in a window; a headless run mixes into silence but keeps time.</summary>
    public static IAudioDevice OpenAudio(IPlatform platform, Log log) =>
        platform.IsHeadless ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
}
