using System.Numerics;
using System.Runtime.InteropServices;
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
///
/// A frame's calls are recorded first and drawn when the frame is presented, so a frame that is the same
/// as the one on screen (the same calls with the same values, no texture changed since) need not be drawn
/// again: under a software GL drawing is nearly all of a frame's cost.
/// Left out: strokes with translucent colours darken where their segments overlap at a joint.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly RaylibFonts _fonts;
    private readonly ClipStack _clips = new();
    private bool _inFrame;
    private uint _builtInFontTexture;

    // The frame being recorded and the one last drawn; swapped after a draw.
    private FrameRecord _recording = new(), _drawn = new();
    // A texture made, changed or dropped since the last draw: the same calls may show other pixels.
    private bool _texturesChanged = true;
    private bool _everDrawn;

    internal RaylibGraphics(RaylibFonts fonts)
    {
        _fonts = fonts;
    }

    // Plain shapes are drawn with a small white texture filtered and clamped as the pictures' textures are,
    // and like most of them no power of two a side: a software GL then draws shapes and pictures with one
    // compiled shader variant, not two (on a first launch each new one costs the first frame a tenth of a
    // second). White sampled any way is white, so no shape looks any different.
    private const int PlainSide = 3;
    private Texture2D _plain;

    // raylib's default white texture until the window has opened.
    private uint PlainTexture => _plain.Id != 0 ? _plain.Id : Rlgl.GetTextureIdDefault();

    /// <summary>raylib's own font is made as the window opens, and the plain shapes' texture with it.</summary>
    internal void WindowOpened()
    {
        _builtInFontTexture = RL.GetFontDefault().Texture.Id;
        var white = new byte[PlainSide * PlainSide * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white)
            _plain = RL.LoadTextureFromImage(new Image { Data = p, Width = PlainSide, Height = PlainSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        RL.SetTextureFilter(_plain, TextureFilter.Bilinear);
        RL.SetTextureWrap(_plain, TextureWrap.Clamp);
        RL.SetShapesTexture(_plain, new Rectangle(0, 0, PlainSide, PlainSide));
    }

    /// <summary>The textures made and not yet deleted, and their bytes (fonts' atlases not counted).</summary>
    public int LiveTextures { get; private set; }
    public long LiveTextureBytes { get; private set; }

    /// <summary>Adds letters to a font file's atlas now (opening it if need be).</summary>
    internal void HoldLetters(string fontFile, IReadOnlyList<GlyphRange> letters) => _fonts.Hold(fontFile, letters);

    // NOTE: the window's pixels, not the desktop's units: on a scaled (high-DPI) monitor the game lays out
    // and rasterises its text and art for every pixel there is, instead of being drawn small and magnified.
    public int Width => RL.GetRenderWidth();
    public int Height => RL.GetRenderHeight();
    internal bool InFrame => _inFrame;

    /// <summary>The recorded frame would show something other than what was last drawn (or nothing was drawn yet).</summary>
    internal bool FrameChanged => !_everDrawn || _texturesChanged || !_recording.SameAs(_drawn);

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"a {width}x{height} texture needs {width * height * 4} bytes, got {rgba.Length}");
        Texture2D tex;
        int pw = TexturePadding.Side(width), ph = TexturePadding.Side(height);
        var padded = pw == width && ph == height ? null : TexturePadding.Pad(rgba, width, height, pw, ph);
        try
        {
            fixed (byte* p = padded ?? rgba)
            {
                var image = new Image { Data = p, Width = pw, Height = ph, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(image);
            }
        }
        finally
        {
            if (padded != null) System.Buffers.ArrayPool<byte>.Shared.Return(padded);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        // NOTE: the default wrap repeats, and bilinear filtering would then bleed the far edge into this one.
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        _texturesChanged = true;
        LiveTextures++;
        LiveTextureBytes += (long)width * height * 4;
        return new Texture(width, height, tex);
    }

    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba)
    {
        if (texture.Native is not Texture2D tex || region.IsEmpty) return;
        if (rgba.Length < region.Width * region.Height * 4) throw new ArgumentException($"a {region.Width}x{region.Height} update needs {region.Width * region.Height * 4} bytes, got {rgba.Length}");
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(tex, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
        // A padded texture's copies of its last column and row follow the pixels they copy.
        if (region.XMax == texture.Width && tex.Width > texture.Width)
            UpdatePad(tex, new RectInt(texture.Width, region.Y, tex.Width - texture.Width, region.Height), rgba, region.Width, region.Width - 1, 0);
        if (region.YMax == texture.Height && tex.Height > texture.Height)
        {
            int lastRow = region.Height - 1;
            UpdatePad(tex, new RectInt(region.X, texture.Height, region.Width, tex.Height - texture.Height), rgba.Slice(lastRow * region.Width * 4), region.Width, -1, 1);
            if (region.XMax == texture.Width && tex.Width > texture.Width)
                UpdatePad(tex, new RectInt(texture.Width, texture.Height, tex.Width - texture.Width, tex.Height - texture.Height), rgba.Slice(lastRow * region.Width * 4), region.Width, region.Width - 1, 1);
        }
        _texturesChanged = true;
    }

    private byte[] _pad = [];

    // Fills a padding rectangle from the update's pixels (rows of `stride` pixels): each of its pixels is
    // the update's pixel at `column` of the same row (or of `rows` == 1: the one row given), or, for a
    // column of -1, the pixel at the same x.
    private void UpdatePad(Texture2D tex, RectInt pad, ReadOnlySpan<byte> rgba, int stride, int column, int rows)
    {
        int bytes = pad.Width * pad.Height * 4;
        if (_pad.Length < bytes) _pad = new byte[bytes];
        for (int y = 0; y < pad.Height; y++)
            for (int x = 0; x < pad.Width; x++)
            {
                int from = ((rows == 1 ? 0 : y) * stride + (column < 0 ? x : column)) * 4;
                rgba.Slice(from, 4).CopyTo(_pad.AsSpan((y * pad.Width + x) * 4, 4));
            }
        fixed (byte* p = _pad)
            RL.UpdateTextureRec(tex, new Rectangle(pad.X, pad.Y, pad.Width, pad.Height), p);
    }

    public void DeleteTexture(Texture texture)
    {
        if (texture.Native is not Texture2D tex) return;
        RL.UnloadTexture(tex);
        texture.Native = null;
        LiveTextures--;
        LiveTextureBytes -= (long)texture.Width * texture.Height * 4;
        _texturesChanged = true;
    }

    public void BeginFrame(Color clear)
    {
        _inFrame = true;
        _recording.Begin(ToRl(clear), Width, Height);
    }

    public void EndFrame() { }

    /// <summary>Draws the recorded frame into the back buffer; <see cref="EndDrawing"/> shows it.</summary>
    internal void DrawRecorded()
    {
        var f = _recording;
        WantGlyphs(f);
        RL.BeginDrawing();
        // raylib scales the desktop's units up to the window's pixels on a high-DPI monitor; the frame is
        // recorded in the window's pixels already.
        Rlgl.LoadIdentity();
        RL.ClearBackground(f.Clear);
        // A mirrored sprite winds its quad the other way round; nothing drawn in 2D wants culling.
        Rlgl.DisableBackfaceCulling();
        var commands = f.Commands;
        for (int i = 0; i < commands.Length; i++) Replay(f, in commands[i]);
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        (_recording, _drawn) = (_drawn, _recording);
        _texturesChanged = false;
        _everDrawn = true;
    }

    // Every letter the frame draws is in its face's atlas before the frame is drawn: atlases grow here.
    private void WantGlyphs(FrameRecord f)
    {
        var commands = f.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i].Op != Op.Text) continue;
            var font = f.Fonts[(int)commands[i].Texture];
            var cps = f.Codepoints.Slice(commands[i].Start, commands[i].Count);
            for (int k = 0; k < cps.Length; k++)
                if (cps[k] != ' ' && cps[k] != '\t') _fonts.Want(font.FaceFor(cps[k]), cps[k]);
        }
        _fonts.Grow();
    }

    /// <summary>Swaps the drawn frame to the screen; raylib also reads window events here.</summary>
    internal void EndDrawing()
    {
        RL.EndDrawing();
        _inFrame = false;
    }

    /// <summary>Ends a frame that is not drawn: the screen keeps the last one, and window events are read.</summary>
    internal void SkipFrame()
    {
        RL.PollInputEvents();
        _inFrame = false;
    }

    public void DrawQuad(Texture? texture, in Quad q, Color tint)
    {
        uint id = PlainTexture;
        var quad = q;
        if (texture?.Native is Texture2D tex)
        {
            id = tex.Id;
            // A padded texture's picture is its top-left part.
            if (tex.Width != texture.Width || tex.Height != texture.Height)
            {
                var part = new Vector2(texture.Width / (float)tex.Width, texture.Height / (float)tex.Height);
                quad.Uv0 *= part;
                quad.Uv1 *= part;
            }
        }
        _recording.Add(new Command { Op = Op.Quad, Texture = id, Color = Pack(tint), Quad = quad });
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (points.Length == 0 || width <= 0f) return;
        int start = _recording.AddPoints(points);
        _recording.Add(new Command { Op = Op.Polyline, Color = Pack(color), Start = start, Count = points.Length, Quad = new Quad { P1 = new Vector2(width, 0) } });
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) =>
        _recording.Add(new Command { Op = Op.Rect, Color = Pack(color), Quad = new Quad { P0 = new Vector2(rect.X, rect.Y), P1 = new Vector2(rect.Width, rect.Height), P2 = new Vector2(cornerRadius, 0) } });

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0f) _recording.Add(new Command { Op = Op.Circle, Color = Pack(color), Quad = new Quad { P0 = center, P1 = new Vector2(radius, 0) } });
    }

    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color)
    {
        var cps = text.Codepoints;
        if (cps.Length == 0 || pixelSize <= 0f) return;
        int start = _recording.AddCodepoints(cps);
        int face = _recording.AddFont(font);
        _recording.Add(new Command { Op = Op.Text, Texture = (uint)face, Color = Pack(color), Start = start, Count = cps.Length, Quad = new Quad { P0 = topLeft, P1 = new Vector2(pixelSize, 0) } });
    }

    public void PushClip(RectF rect) =>
        _recording.Add(new Command { Op = Op.PushClip, Quad = new Quad { P0 = new Vector2(rect.X, rect.Y), P1 = new Vector2(rect.Width, rect.Height) } });

    public void PopClip() => _recording.Add(new Command { Op = Op.PopClip });

    private void Replay(FrameRecord f, in Command c)
    {
        var color = Unpack(c.Color);
        switch (c.Op)
        {
            case Op.Quad: ReplayQuad(c.Texture, in c.Quad, color); break;
            case Op.Polyline: ReplayPolyline(f.Points.Slice(c.Start, c.Count), c.Quad.P1.X, color); break;
            case Op.Rect: ReplayRect(new RectF(c.Quad.P0.X, c.Quad.P0.Y, c.Quad.P1.X, c.Quad.P1.Y), color, c.Quad.P2.X); break;
            case Op.Circle: FillDisc(c.Quad.P0, c.Quad.P1.X, color); break;
            case Op.Text: ReplayText(f.Fonts[(int)c.Texture], f.Codepoints.Slice(c.Start, c.Count), c.Quad.P0, c.Quad.P1.X, color); break;
            case Op.PushClip:
            {
                var clip = _clips.Push(new RectF(c.Quad.P0.X, c.Quad.P0.Y, c.Quad.P1.X, c.Quad.P1.Y));
                Scissor(clip.X, clip.Y, clip.Width, clip.Height);
                break;
            }
            case Op.PopClip:
            {
                if (!_clips.Pop()) break;
                if (_clips.Count == 0) { RL.EndScissorMode(); break; }
                var cur = _clips.Current;
                Scissor(cur.X, cur.Y, cur.Width, cur.Height);
                break;
            }
        }
    }

    // A clip in the window's pixels, top-left origin (raylib's own would scale it again on a high-DPI monitor).
    private static void Scissor(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, RL.GetRenderHeight() - (y + height), width, height);
    }

    private static void ReplayQuad(uint id, in Quad q, RlColor c)
    {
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

    private void ReplayPolyline(ReadOnlySpan<Vector2> points, float width, RlColor c)
    {
        float r = width * 0.5f;
        if (points.Length > 1)
        {
            // WARNING: rlgl keeps drawing with the last texture while the mode stays the same, so plain
            // shapes name the default white texture themselves.
            Rlgl.SetTexture(PlainTexture);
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

    private static void ReplayRect(RectF rect, RlColor color, float cornerRadius)
    {
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (cornerRadius <= 0f || shorter <= 0f) { RL.DrawRectangleRec(rec, color); return; }
        // raylib's roundness is the radius as a fraction of half the shorter side; 0 segments lets it pick.
        float roundness = System.Math.Clamp(cornerRadius * 2f / shorter, 0f, 1f);
        RL.DrawRectangleRounded(rec, roundness, 0, color);
    }

    private void ReplayText(FontFace font, ReadOnlySpan<int> cps, Vector2 topLeft, float pixelSize, RlColor color)
    {
        var f = _fonts.Get(font);
        // The built-in pixel font has no spacing of its own; raylib spaces it a tenth of its size.
        if (f.Texture.Id == _builtInFontTexture)
        {
            fixed (int* p = cps)
                RL.DrawTextCodepoints(f, p, cps.Length, topLeft, pixelSize, pixelSize / 10f, color);
            return;
        }
        // Each glyph is drawn where the layout measured it, with the face that has it (a fallback for a
        // letter the first face lacks), so the drawn text is exactly as wide as its label laid it out.
        float x = topLeft.X;
        // NOTE: raylib sizes a font by its ascent-to-descent height, the layout by its em; the first face's
        // taller box is drawn centred on the em box so glyphs are exactly as wide as they were measured, and
        // a fallback face's letters sit on the first face's baseline.
        float firstTop = topLeft.Y - (pixelSize * font.LineBoxPerEm - pixelSize) * 0.5f;
        float baseline = firstTop + pixelSize * font.AscentPerEm;
        for (int i = 0; i < cps.Length; i++)
        {
            int cp = cps[i];
            var face = font.FaceFor(cp);
            if (cp != ' ' && cp != '\t')
            {
                var atlas = face == font ? f : _fonts.Get(face);
                bool builtIn = atlas.Texture.Id == _builtInFontTexture;
                float size = builtIn ? pixelSize : pixelSize * face.LineBoxPerEm;
                float top = face == font ? firstTop : builtIn ? topLeft.Y : baseline - pixelSize * face.AscentPerEm;
                RL.DrawTextCodepoint(atlas, cp, new Vector2(x, top), size, color);
            }
            x += font.Advance(cp, pixelSize);
        }
    }

    // A triangle fan; the stroke rules say how many segments keep the edge round.
    private void FillDisc(Vector2 c, float r, RlColor color)
    {
        int segments = Stroke.DiscSegments(r);
        float step = MathF.Tau / segments;
        Rlgl.SetTexture(PlainTexture);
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

    private static uint Pack(Color c)
    {
        var r = ToRl(c);
        return (uint)(r.R | r.G << 8 | r.B << 16 | r.A << 24);
    }

    private static RlColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public void Dispose()
    {
        _fonts.Dispose();
        if (_plain.Id != 0) RL.UnloadTexture(_plain);
        _plain = default;
    }

    private enum Op { Quad, Polyline, Rect, Circle, Text, PushClip, PopClip }

    // Every field four bytes wide, so the struct has no padding and two records compare byte for byte.
    private struct Command
    {
        public Op Op;
        public uint Color;
        /// <summary>The texture of a quad; the font's place in <see cref="FrameRecord.Fonts"/> for text.</summary>
        public uint Texture;
        /// <summary>Where a stroke's points or a text's code points start in the record, and how many.</summary>
        public int Start, Count;
        /// <summary>A quad's corners; other calls keep their few numbers in its fields.</summary>
        public Quad Quad;
    }

    /// <summary>One frame's calls, with the points and code points they carry, kept in buffers that only grow.</summary>
    private sealed class FrameRecord
    {
        private Command[] _commands = new Command[256];
        private Vector2[] _points = new Vector2[256];
        private int[] _codepoints = new int[256];
        private readonly List<FontFace> _fonts = new();
        private int _count, _pointCount, _codepointCount;
        private int _width, _height;

        public RlColor Clear { get; private set; }
        public ReadOnlySpan<Command> Commands => _commands.AsSpan(0, _count);
        public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _pointCount);
        public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _codepointCount);
        public List<FontFace> Fonts => _fonts;

        public void Begin(RlColor clear, int width, int height)
        {
            Clear = clear;
            _width = width;
            _height = height;
            _count = _pointCount = _codepointCount = 0;
            _fonts.Clear();
        }

        public void Add(in Command c)
        {
            if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
            _commands[_count++] = c;
        }

        public int AddPoints(ReadOnlySpan<Vector2> points)
        {
            int start = _pointCount;
            Grow(ref _points, start + points.Length);
            points.CopyTo(_points.AsSpan(start));
            _pointCount += points.Length;
            return start;
        }

        public int AddCodepoints(ReadOnlySpan<int> cps)
        {
            int start = _codepointCount;
            Grow(ref _codepoints, start + cps.Length);
            cps.CopyTo(_codepoints.AsSpan(start));
            _codepointCount += cps.Length;
            return start;
        }

        public int AddFont(FontFace face)
        {
            for (int i = _fonts.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_fonts[i], face)) return i;
            _fonts.Add(face);
            return _fonts.Count - 1;
        }

        private static void Grow<T>(ref T[] buffer, int needed)
        {
            if (needed <= buffer.Length) return;
            Array.Resize(ref buffer, System.Math.Max(needed, buffer.Length * 2));
        }

        public bool SameAs(FrameRecord other)
        {
            var a = Clear;
            var b = other.Clear;
            if (_width != other._width || _height != other._height || a.R != b.R || a.G != b.G || a.B != b.B || a.A != b.A) return false;
            if (_fonts.Count != other._fonts.Count) return false;
            for (int i = 0; i < _fonts.Count; i++)
                if (!ReferenceEquals(_fonts[i], other._fonts[i])) return false;
            return MemoryMarshal.AsBytes(Commands).SequenceEqual(MemoryMarshal.AsBytes(other.Commands))
                && MemoryMarshal.AsBytes(Points).SequenceEqual(MemoryMarshal.AsBytes(other.Points))
                && Codepoints.SequenceEqual(other.Codepoints);
        }
    }
}
