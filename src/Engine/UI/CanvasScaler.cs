using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// How big a reference pixel is on this screen. The interface is designed at
/// <see cref="referenceResolution"/>; the scale follows the screen's width (match 0), its height
/// (match 1), or a blend between them taken on a log scale, so a match of 0.5 on a screen twice as
/// wide and equally tall grows the interface by the square root of two. Worked out again whenever the
/// screen size or a value changes.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 = scale with the width, 1 = with the height.</summary>
    public float matchWidthOrHeight;
    /// <summary>
    /// On a screen at least as wide as tall, the interface is laid out for a screen this many reference
    /// pixels tall, whatever its width, and objects take their <see cref="RectLayout.wide"/> placements:
    /// a landscape window is not a phone's screen pasted in its middle. 0: laid out as on any screen.
    /// </summary>
    public float wideHeight;

    private int _w = -1, _h = -1;
    private float _match = float.NaN, _wide = float.NaN;
    private Vector2 _ref;
    private float _scale = 1;

    /// <summary>Screen pixels per reference pixel on a screen of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth == _w && screenHeight == _h && matchWidthOrHeight == _match && referenceResolution == _ref && wideHeight == _wide) return _scale;
        _w = screenWidth;
        _h = screenHeight;
        _match = matchWidthOrHeight;
        _ref = referenceResolution;
        _wide = wideHeight;
        _scale = IsWide(screenWidth, screenHeight)
            ? screenHeight / wideHeight
            : Compute(screenWidth, screenHeight, referenceResolution, matchWidthOrHeight);
        return _scale;
    }

    /// <summary>The screen gets the wide layout: <see cref="wideHeight"/> is set and it is at least as wide as tall.</summary>
    public bool IsWide(int screenWidth, int screenHeight) => wideHeight > 0 && screenHeight > 0 && screenWidth >= screenHeight;

    public static float Compute(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float m = MathUtil.Clamp01(match);
        float logW = MathF.Log(screenWidth / reference.X);
        float logH = MathF.Log(screenHeight / reference.Y);
        return MathF.Exp(MathUtil.Lerp(logW, logH, m));
    }
}
