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

    /// <summary>The desktop window, with 4x multisampling when <paramref name="multisampling"/> (<see cref="DisplaySettings.multisampling"/>), and the app's icon.</summary>
    public static IPlatform Open(int width, int height, bool multisampling, Log log)
    {
        var window = new RaylibPlatform(Title, width, height, GameLanguages.GlyphsInUse(GameLauncher.DefaultAssetsDirectory), log, multisampling);
        if (WindowIcon.Draw(GameLauncher.DefaultAssetsDirectory, log) is { } icon) window.SetIcon(icon, WindowIcon.Size, WindowIcon.Size);
        return window;
    }

    /// <summary>A small window with a heading and a few lines, shown before the app quits; the player closes it.</summary>
    public static void ShowNotice(string heading, string body) => RaylibNotice.Show(Title, heading, body);

    /// <summary>Real sound in a window; a headless run mixes into silence but keeps time.</summary>
    public static IAudioDevice OpenAudio(IPlatform platform, Log log) =>
        platform.IsHeadless ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
}
