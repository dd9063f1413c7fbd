/*
 * Holds a colour as four floats and converts it to and from hex text. Both parsing entry points
 * end in one six-digit parser: the short form is widened first, and the eight-digit form has its
 * alpha read beforehand. Arithmetic leaves the channels unclamped; they are forced into byte range
 * only when written as hex or bytes.
 */
using System.Globalization;

namespace LittleFixes.Engine.Numerics;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"not a colour: \"{hex}\"");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // A failed parse leaves all four channels zero, alpha included, because default skips the
        // constructor's A = 1.
        color = default;
        if (string.IsNullOrEmpty(hex) || hex[0] != '#') return false;
        var s = hex.AsSpan(1);
        if (s.Length == 3)
        {
            // Doubles each digit, so "#F80" is parsed as "FF8800" with full alpha.
            Span<char> e = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHex6(e, 255, out color);
        }
        if (s.Length == 6) return TryParseHex6(s, 255, out color);
        // Bad alpha digits fail here and fall through to false before the colour digits are read.
        if (s.Length == 8 && byte.TryParse(s[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a))
            return TryParseHex6(s[..6], a, out color);
        return false;
    }

    private static bool TryParseHex6(ReadOnlySpan<char> s, byte a, out Color color)
    {
        color = default;
        if (!byte.TryParse(s[0..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var r)) return false;
        if (!byte.TryParse(s[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var g)) return false;
        if (!byte.TryParse(s[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b)) return false;
        color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        return true;
    }

    /// <summary>
    /// Always writes alpha, so opaque red gives "#FF0000FF", which FromHex reads back.
    /// </summary>
    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5, then 128, while 1.2 gives 306, held at 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
