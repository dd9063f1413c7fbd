using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Rendering;

namespace LittleFixes.Game;

/// <summary>
/// A level is painted for a phone: a column about 10 units wide. A wider window shows the scenery beside
/// it. Each level's backdrop has a strip of its scene for each side (the backdrop's name with "_left" and
/// "_right", cut by tools/side-art from the level's own walls, floors, sky and ground at that edge): laid
/// out again and again from the backdrop's edge outwards, every other copy mirrored, so the scene runs on
/// with no step in colour anywhere, under a soft shade that deepens towards the window's edges and frames
/// the play area. Each side shows only while the view reaches past the backdrop's edge on its side. A
/// level without strips gets its backdrop's outermost column of pixels drawn out instead, a little shaded.
/// </summary>
public sealed class LevelSides : Component
{
    public SpriteRenderer? left;
    public SpriteRenderer? right;
    /// <summary>How far a side reaches from the backdrop's edge, in world units: past any window's edge.</summary>
    public float reach = 30f;
    /// <summary>A side of edge pixels is drawn in this colour times the backdrop's, a shade darker than the stage.</summary>
    public Color shade = new(0.92f, 0.92f, 0.93f, 1f);
    /// <summary>How far laid-out strips reach from the backdrop's edge: past a 21:9 window's edge.</summary>
    public float sceneryReach = 10.4f;
    /// <summary>The colour the scenery's shade mixes in, and how much of it at the far end (none at the backdrop).</summary>
    public Color sceneryShade = Color.FromHex("#3B2A20");
    public float sceneryShadeAmount = 0.3f;

    // NOTE: rows are sampled this many pixels per world unit, enough that a wall's edge stays sharp.
    private const float SamplesPerUnit = 40f;
    // The laid-out strips run this far in under the backdrop, so no gap shows where they meet.
    private const float Overlap = 0.1f;

    [NotSerialized] private GameObject? dressedFor;
    [NotSerialized] private RectF backdrop;
    [NotSerialized] private bool hasBackdrop;
    [NotSerialized] private bool dressed, tried;
    [NotSerialized] private float dressedAt;

    protected override void LateUpdate()
    {
        var game = GameController.instance;
        var clone = game.Alive() && game!.LevelLoaded ? game.levelclone : null;
        var cam = Camera.Main(Runtime);
        float ppu = cam?.PixelsPerUnit ?? SamplesPerUnit;
        if (clone != dressedFor)
        {
            dressedFor = clone;
            dressed = tried = false;
            hasBackdrop = clone != null && game!.currentLevel?.spineLv is { } scene && TryBackdrop(scene, out _, out backdrop);
            if (!hasBackdrop) Dress(null, null, ppu);
            // The last level's sides stay hidden until this one's are made.
            SetShown(left, false);
            SetShown(right, false);
        }
        if (!hasBackdrop) return;
        // Each side shows only while the view reaches past the backdrop's edge on its side.
        float x = cam?.Transform.Position.X ?? 0, half = cam?.HalfWidth ?? float.MaxValue;
        bool showLeft = x - half < backdrop.X, showRight = x + half > backdrop.XMax;
        // The sides are made only once the view reaches past the backdrop (a tall window never shows them,
        // a window widened later gets them then), and again when it has grown enough that they would blur.
        if ((showLeft || showRight) && (!tried || (dressed && dressedAt > 0 && ppu > dressedAt * 1.25f)))
        {
            tried = true;
            dressed = Dress(clone, game?.currentLevel, ppu);
        }
        if (!dressed) return;
        SetShown(left, showLeft);
        SetShown(right, showRight);
    }

    /// <summary>Whether a view centred at x, half this wide, reaches past the backdrop's edges.</summary>
    private static bool Reaches(RectF backdrop, float x, float half) => x - half < backdrop.X || x + half > backdrop.XMax;

    private static void SetShown(SpriteRenderer? side, bool shown)
    {
        if (side != null && side.Sprite != null && side.GameObject.ActiveSelf != shown) side.GameObject.SetActive(shown);
    }

    private bool Dress(GameObject? clone, LevelController? level, float ppu)
    {
        dressedAt = 0;
        if (clone == null || level?.spineLv == null || !TryBackdrop(level.spineLv, out var sprite, out var bounds))
        {
            Show(left, null, default, false);
            Show(right, null, default, false);
            return false;
        }
        backdrop = bounds;
        var art = ArtFor(sprite, ppu);
        if (art.Scenery)
        {
            Hang(left, art.Left!, new Vector2(bounds.X, bounds.Y + bounds.Height * 0.5f));
            Hang(right, art.Right!, new Vector2(bounds.XMax, bounds.Y + bounds.Height * 0.5f));
            dressedAt = art.Density;
            return true;
        }
        if (art.Left == null || art.Right == null) return false;
        Show(left, art.Left, bounds, true);
        Show(right, art.Right, bounds, false);
        return true;
    }

    /// <summary>
    /// Starts making the sides of a level that is about to be played (the next one, got ready while another
    /// screen shows) on a worker, for a screen of this many pixels per unit: the level's first frame then
    /// finds them made. Nothing happens headless, where nothing is drawn.
    /// </summary>
    public void DressAhead(LevelController? level, float ppu)
    {
        if (Runtime.Graphics is NullGraphics || level?.spineLv == null || !TryBackdrop(level.spineLv, out var sprite, out var bounds)) return;
        // A window that shows no scenery beside the level needs none made (it is made if the window widens).
        if (Camera.Main(Runtime) is { } cam && !Reaches(bounds, cam.Transform.Position.X, cam.HalfWidth)) return;
        if (ahead is { } job && job.Backdrop == sprite && Fits(job.Ppu, ppu)) return;
        var sides = NewSides(sprite, ppu);
        ahead = sides;
        Task.Run(() => _ = sides.Art.Value);
    }

    [NotSerialized] private SidesAhead? ahead, shown;

    // The sides of a backdrop for a density, made once: on a worker when got ready ahead, else where first
    // needed (a level's first frame waits for a worker still making them, rather than make them twice).
    private sealed record SidesAhead(Sprite Backdrop, float Ppu, Lazy<SideArt> Art);

    /// <summary>A level's sides: laid-out scenery strips at a density, or the backdrop's edge columns; no pictures when it has neither.</summary>
    private sealed record SideArt(bool Scenery, Sprite? Left, Sprite? Right, float Density)
    {
        public static readonly SideArt None = new(false, null, null, 0);
    }

    // Made within a quarter of the density wanted: as sharp as the sides get made again for a grown window.
    private static bool Fits(float madeAt, float ppu) => madeAt * 1.25f >= ppu && madeAt <= ppu * 1.25f;

    private SideArt ArtFor(Sprite sprite, float ppu)
    {
        // The same backdrop again (the level replayed) keeps the sides it has, when sharp enough.
        if (shown is { } same && same.Backdrop == sprite && Fits(same.Ppu, ppu)) return same.Art.Value;
        if (ahead is { } job && job.Backdrop == sprite && Fits(job.Ppu, ppu)) ahead = null;
        else job = NewSides(sprite, ppu);
        shown = job;
        return job.Art.Value;
    }

    private SidesAhead NewSides(Sprite sprite, float ppu)
    {
        var assets = Runtime.Assets;
        // Headless, nothing is drawn: a few pixels a unit are enough for the sides' size and place.
        float density = Runtime.Graphics is NullGraphics ? 20f : System.Math.Max(20f, ppu);
        var look = new SceneryLook(sceneryReach, sceneryShade, sceneryShadeAmount);
        return new SidesAhead(sprite, ppu, new Lazy<SideArt>(() => MakeSides(assets, sprite, density, look), LazyThreadSafetyMode.ExecutionAndPublication));
    }

    // Any thread: the strips are read (and rasterised, or read from the disk cache) and laid out here.
    private static SideArt MakeSides(AssetDatabase assets, Sprite sprite, float density, SceneryLook look)
    {
        if (assets.ResolveFile(sprite.Name + "_left", ".svg") != null && assets.ResolveFile(sprite.Name + "_right", ".svg") != null
            && assets.Load<Sprite>(sprite.Name + "_left") is { } stripLeft && assets.Load<Sprite>(sprite.Name + "_right") is { } stripRight)
            return new SideArt(true, Scenery(sprite.Name + " left", stripLeft, density, true, look),
                Scenery(sprite.Name + " right", stripRight, density, false, look), density);
        var pixels = sprite.Rasterize(SamplesPerUnit, out int w, out int h);
        if (w < 4 || h < 1) return SideArt.None;
        // Two pixels in from the edge, past any outline the picture has at its border.
        return new SideArt(false, EdgeColumn(sprite.Name + " left", pixels, w, h, 2), EdgeColumn(sprite.Name + " right", pixels, w, h, w - 3), SamplesPerUnit);
    }

    private readonly record struct SceneryLook(float Reach, Color Shade, float ShadeAmount);

    /// <summary>
    /// One side's scenery: the strip laid out from the backdrop's edge outwards, copy after copy, every other
    /// one mirrored (the first mirrored about the edge, so the scene carries straight on), and shaded towards
    /// the outer end. Pixel by pixel, so no two copies ever meet inside a pixel.
    /// </summary>
    private static Sprite Scenery(string name, Sprite strip, float ppu, bool onLeft, SceneryLook look)
    {
        var src = strip.Rasterize(ppu, out int sw, out int sh);
        int under = System.Math.Max(2, (int)MathF.Ceiling(Overlap * ppu));
        int width = (int)MathF.Ceiling(look.Reach * ppu) + under;
        // Each column's source column in the strip and its shade, worked out once for every row.
        var from = new int[width];
        var shade = new float[width];
        for (int c = 0; c < width; c++)
        {
            // i: columns out from the backdrop's edge (negative under the backdrop).
            int i = onLeft ? width - under - 1 - c : c - under;
            int m = ((i % (2 * sw)) + 2 * sw) % (2 * sw);
            int k = m < sw ? m : 2 * sw - 1 - m;
            // The left strip's first column is the one nearest the backdrop's left edge; the right strip's last.
            from[c] = onLeft ? k : sw - 1 - k;
            shade[c] = System.Math.Clamp(i / (float)(width - under), 0f, 1f) * look.ShadeAmount;
        }
        var px = new byte[width * sh * 4];
        float r = look.Shade.R * 255, g = look.Shade.G * 255, b = look.Shade.B * 255;
        for (int y = 0; y < sh; y++)
        {
            int row = y * sw * 4, d = y * width * 4;
            for (int c = 0; c < width; c++, d += 4)
            {
                int s = row + from[c] * 4;
                float t = shade[c];
                px[d] = (byte)(src[s] + (r - src[s]) * t);
                px[d + 1] = (byte)(src[s + 1] + (g - src[s + 1]) * t);
                px[d + 2] = (byte)(src[s + 2] + (b - src[s + 2]) * t);
                px[d + 3] = src[s + 3];
            }
        }
        float pivotX = onLeft ? (width - under) / (float)width : under / (float)width;
        return Sprite.FromPixels(name, width, sh, px, ppu, new Vector2(pivotX, 0.5f));
    }

    // A side's pivot is the middle of its edge that meets the backdrop; its height is the backdrop's.
    private void Hang(SpriteRenderer? side, Sprite scenery, Vector2 at)
    {
        if (side == null) return;
        if (side.Sprite != scenery) side.Sprite?.ReleaseTexture();
        side.Sprite = scenery;
        side.Color = Color.White;
        var t = side.Transform;
        t.Position = new Vector3(at.X, at.Y, t.Position.Z);
        t.LocalScale = new Vector3(1, backdrop.Height / scenery.Size.Y, 1);
        side.GameObject.SetActive(false);
    }

    private void Show(SpriteRenderer? side, Sprite? column, RectF bounds, bool onLeft)
    {
        if (side == null) return;
        // The last level's columns are made for it alone: their textures go with it.
        if (side.Sprite != column) side.Sprite?.Release();
        side.GameObject.SetActive(column != null);
        if (column == null) return;
        side.Sprite = column;
        side.Color = shade;
        var t = side.Transform;
        float x = onLeft ? bounds.X - reach * 0.5f : bounds.XMax + reach * 0.5f;
        t.Position = new Vector3(x, bounds.Y + bounds.Height * 0.5f, t.Position.Z);
        t.LocalScale = new Vector3(reach / column.Size.X, bounds.Height / column.Size.Y, 1);
    }

    private static Sprite EdgeColumn(string name, byte[] pixels, int w, int h, int x)
    {
        var column = new byte[h * 4];
        for (int y = 0; y < h; y++)
        {
            int from = (y * w + x) * 4;
            column[y * 4] = pixels[from];
            column[y * 4 + 1] = pixels[from + 1];
            column[y * 4 + 2] = pixels[from + 2];
            // NOTE: the sides are opaque, so a backdrop with a soft edge does not let the camera's colour through.
            column[y * 4 + 3] = 255;
        }
        return Sprite.FromPixels(name, 1, h, column, SamplesPerUnit, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The largest picture the level's skeleton shows at its set-up pose, and where it lies in the world.</summary>
    public static bool TryBackdrop(SkeletonAnimation scene, out Sprite sprite, out RectF bounds)
    {
        sprite = null!;
        bounds = default;
        var data = scene.skeletonDataAsset;
        if (data == null) return false;
        float best = 0;
        foreach (var slot in data.Slots)
        {
            var a = slot.SetupAttachment;
            // A flat colour (a night's dim, a tint) spans the whole view and is no picture.
            if (a == null || a.Sprite.FlatColor != null) continue;
            float area = a.Sprite.Size.X * MathF.Abs(a.ScaleX) * a.Sprite.Size.Y * MathF.Abs(a.ScaleY);
            if (area <= best) continue;
            best = area;
            sprite = a.Sprite;
            // The backdrop hangs on plain offsets (no turn or scale on its bones); the bone chain's offsets place it.
            float x = a.X, y = a.Y;
            for (var bone = slot.Bone; bone != null; bone = bone.Parent)
            {
                x += bone.X;
                y += bone.Y;
            }
            var local = a.Sprite.LocalBounds;
            var p = scene.Transform.Position;
            bounds = new RectF(p.X + x + local.X * a.ScaleX, p.Y + y + local.Y * a.ScaleY, local.Width * a.ScaleX, local.Height * a.ScaleY);
        }
        return best > 0;
    }
}
