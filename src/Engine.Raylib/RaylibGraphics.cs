using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Color = LittleFixes.Engine.Numerics.Color;
using Image = Raylib_cs.Image;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// Draws the engine's frames in the raylib window through rlgl's batch: textured quads, thick strokes
/// filled from the engine's <see cref="Stroke"/> quads and discs, rounded rectangles, text from cached
/// glyph atlases, and scissor clips kept by a <see cref="ClipStack"/>. Textures are straight-alpha RGBA with bilinear filtering and clamped
/// edges. Nothing here allocates per frame once fonts and textures are loaded.
/// Left out: strokes with translucent colours darken where their segments overlap at a joint.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly RaylibFonts _fonts;
    private readonly ClipStack _clips = new();
    private bool _inFrame;

    private readonly uint _builtInFontTexture;

    internal RaylibGraphics(IReadOnlyList<GlyphRange> glyphs, Log? log)
    {
        _fonts = new RaylibFonts(glyphs, log);
        _builtInFontTexture = RL.GetFontDefault().Texture.Id;
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    internal bool InFrame => _inFrame;

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"a {width}x{height} texture needs {width * height * 4} bytes, got {rgba.Length}");
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        // NOTE: the default wrap repeats, and bilinear filtering would then bleed the far edge into this one.
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return new Texture(width, height, tex);
    }

    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba)
    {
        if (texture.Native is not Texture2D tex || region.IsEmpty) return;
        if (rgba.Length < region.Width * region.Height * 4) throw new ArgumentException($"a {region.Width}x{region.Height} update needs {region.Width * region.Height * 4} bytes, got {rgba.Length}");
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(tex, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
    }

    public void DeleteTexture(Texture texture)
    {
        if (texture.Native is not Texture2D tex) return;
        RL.UnloadTexture(tex);
        texture.Native = null;
    }

    public void BeginFrame(Color clear)
    {
        RL.BeginDrawing();
        _inFrame = true;
        RL.ClearBackground(ToRl(clear));
        // A mirrored sprite winds its quad the other way round; nothing drawn in 2D wants culling.
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Swaps the frame to the screen; raylib also reads window events and paces the frame here.</summary>
    internal void Present()
    {
        if (!_inFrame) RL.BeginDrawing();
        RL.EndDrawing();
        _inFrame = false;
    }

    public void DrawQuad(Texture? texture, in Quad q, Color tint)
    {
        uint id = texture?.Native is Texture2D tex ? tex.Id : Rlgl.GetTextureIdDefault();
        var c = ToRl(tint);
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(q.Uv0.X, q.Uv1.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(q.Uv1.X, q.Uv0.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (points.Length == 0 || width <= 0f) return;
        var c = ToRl(color);
        float r = width * 0.5f;

        if (points.Length > 1)
        {
            // WARNING: rlgl keeps drawing with the last texture while the mode stays the same, so plain
            // shapes name the default white texture themselves.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            foreach (var q in Stroke.Segments(points, width))
            {
                Rlgl.Vertex2f(q.A0.X, q.A0.Y);
                Rlgl.Vertex2f(q.A1.X, q.A1.Y);
                Rlgl.Vertex2f(q.B1.X, q.B1.Y);
                Rlgl.Vertex2f(q.B0.X, q.B0.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        foreach (var centre in Stroke.Discs(points, width)) FillDisc(centre, r, c);
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0)
    {
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (cornerRadius <= 0f || shorter <= 0f) { RL.DrawRectangleRec(rec, ToRl(color)); return; }
        // raylib's roundness is the radius as a fraction of half the shorter side; 0 segments lets it pick.
        float roundness = System.Math.Clamp(cornerRadius * 2f / shorter, 0f, 1f);
        RL.DrawRectangleRounded(rec, roundness, 0, ToRl(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0f) FillDisc(center, radius, ToRl(color));
    }

    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color)
    {
        var cps = text.Codepoints;
        if (cps.Length == 0 || pixelSize <= 0f) return;
        var f = _fonts.Get(font);
        // The built-in pixel font has no spacing of its own; raylib spaces it a tenth of its size.
        bool builtIn = f.Texture.Id == _builtInFontTexture;
        float spacing = builtIn ? pixelSize / 10f : 0f;
        // NOTE: raylib sizes a font by its ascent-to-descent height, the layout by its em; draw the taller
        // box centred on the em box so glyphs are exactly as wide as they were measured.
        float size = builtIn ? pixelSize : pixelSize * font.LineBoxPerEm;
        var at = new Vector2(topLeft.X, topLeft.Y - (size - pixelSize) * 0.5f);
        fixed (int* p = cps)
            RL.DrawTextCodepoints(f, p, cps.Length, at, size, spacing, ToRl(color));
    }

    public void PushClip(RectF rect)
    {
        var clip = _clips.Push(rect);
        RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    public void PopClip()
    {
        if (!_clips.Pop()) return;
        if (_clips.Count == 0) { RL.EndScissorMode(); return; }
        var c = _clips.Current;
        RL.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
    }

    // A triangle fan; the stroke rules say how many segments keep the edge round.
    private static void FillDisc(Vector2 c, float r, RlColor color)
    {
        int segments = Stroke.DiscSegments(r);
        float step = MathF.Tau / segments;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        float px = c.X + r, py = c.Y;
        for (int i = 1; i <= segments; i++)
        {
            var (s, co) = MathF.SinCos(i * step);
            float nx = c.X + co * r, ny = c.Y + s * r;
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.Vertex2f(px, py);
            Rlgl.Vertex2f(nx, ny);
            px = nx; py = ny;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose() => _fonts.Dispose();
}
