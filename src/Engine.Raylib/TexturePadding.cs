using System.Buffers;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// A software GL compiles a shader variant for each kind of texture it first draws, and a texture with a
/// side a power of two long (a 32-pixel icon, a 1-pixel column) is a kind of its own: a level's first frame
/// that met one paid a tenth of a second and more. Such a side is made one pixel longer (three for one),
/// the extra pixels copies of its last row or column, and quads sample only the picture's own part: clamped
/// bilinear filtering reads the copies exactly as it read the edge, so nothing looks any different.
/// </summary>
public static class TexturePadding
{
    /// <summary>The side a texture is made with for a picture's side.</summary>
    public static int Side(int side) => (side & (side - 1)) != 0 ? side : side == 1 ? 3 : side + 1;

    /// <summary>The picture's pixels laid into a padded texture's (rented: give them back).</summary>
    public static byte[] Pad(ReadOnlySpan<byte> rgba, int width, int height, int paddedWidth, int paddedHeight)
    {
        var into = ArrayPool<byte>.Shared.Rent(paddedWidth * paddedHeight * 4);
        for (int y = 0; y < paddedHeight; y++)
        {
            var row = into.AsSpan(y * paddedWidth * 4, paddedWidth * 4);
            rgba.Slice(System.Math.Min(y, height - 1) * width * 4, width * 4).CopyTo(row);
            var edge = row.Slice((width - 1) * 4, 4);
            for (int x = width; x < paddedWidth; x++) edge.CopyTo(row.Slice(x * 4, 4));
        }
        return into;
    }
}
