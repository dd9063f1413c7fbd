using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// Fits the camera and the interface to the screen's shape once per scene: tall phones see more of the
/// world (size 7.7) and scale the interface mostly by width; tablets scale it by height. A screen at
/// least as wide as tall (a desktop window) gets the interface's wide layout, sized by its height as
/// if it were <see cref="WideHeight"/> reference pixels tall: at 1280x720 a reference pixel is 0.65
/// screen pixels, so the smallest text (26) is 17 px and a 140 button is 92 px.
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

    /// <summary>The height in reference pixels a wide screen's interface is laid out for.</summary>
    public const float WideHeight = 1100f;

    /// <summary>Applies the class to the camera and the scaler; returns the class.</summary>
    public static int Apply(Runtime runtime, Camera? cam, CanvasScaler? canvasScaler)
    {
        int type = CheckScreen(runtime.Graphics.Width, runtime.Graphics.Height);
        if (cam != null) cam.OrthographicSize = OrthographicSizeFor(type);
        FitScaler(canvasScaler, type);
        return type;
    }

    /// <summary>Sets a scaler for a screen of the class: its match, and the wide layout's height.</summary>
    public static void FitScaler(CanvasScaler? canvasScaler, int typeScreen)
    {
        if (canvasScaler == null) return;
        canvasScaler.matchWidthOrHeight = MatchFor(typeScreen);
        canvasScaler.wideHeight = WideHeight;
    }
}
