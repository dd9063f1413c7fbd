using LittleFixes.Engine;
using LittleFixes.Engine.Rendering;

namespace LittleFixes.Game.App;

/// <summary>The window's icon: the app icon of the packages (Art/UI/logo_icon.svg), drawn at start-up.</summary>
public static class WindowIcon
{
    public const string File = "Art/UI/logo_icon.svg";
    public const int Size = 128;

    /// <summary>The icon's pixels, or null (with a line on the log) when its file is missing or broken: the window keeps the system's.</summary>
    public static byte[]? Draw(string assetsDirectory, Log log)
    {
        var path = Path.Combine(assetsDirectory, File);
        try { return SvgRasterizer.Rasterize(path, Size, Size); }
        catch (Exception e)
        {
            log.Error($"the window icon {path} cannot be drawn: {e.Message}");
            return null;
        }
    }
}
