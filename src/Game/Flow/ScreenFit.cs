using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// Fits the camera and the interface to the screen's shape once per scene: tall phones see more of the
/// world (size 7.7) and scale the interface mostly by width; tablets scale it by height.
/// </summary>
public static class ScreenFit
{
    /// <summary>The screen class by width / height: -1 up to 0.45, 0 up to 0.5, 1 up to 0.6, 2 above.</summary>
    public static int CheckScreen(int width, int height)
    {
        float r = (float)width / height;
        if (r <= 0.45f) return -1;
        if (r <= 0.5f) return 0;
        if (r <= 0.6f) return 1;
        return 2;
    }

    public static float OrthographicSizeFor(int typeScreen) => typeScreen <= 0 ? 7.7f : 6.4f;

    public static float MatchFor(int typeScreen) => typeScreen switch
    {
        <= 0 => 0.2f,
        1 => 0.5f,
        _ => 1.0f,
    };

    /// <summary>Applies the class to the camera and the scaler; returns the class.</summary>
    public static int Apply(Runtime runtime, Camera? cam, CanvasScaler? canvasScaler)
    {
        int type = CheckScreen(runtime.Graphics.Width, runtime.Graphics.Height);
        if (cam != null) cam.OrthographicSize = OrthographicSizeFor(type);
        if (canvasScaler != null) canvasScaler.matchWidthOrHeight = MatchFor(type);
        return type;
    }
}
