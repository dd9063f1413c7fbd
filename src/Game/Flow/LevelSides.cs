using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Rendering;

namespace LittleFixes.Game;

/// <summary>
/// A level is painted for a phone: a column about 10 units wide. A wider window would show the camera's
/// plain colour beside it, so the level's backdrop (its biggest picture) is carried on sideways: its
/// outermost column of pixels, each row drawn out to the window's edge, a little shaded so the column
/// where the level is played still reads as the stage. Walls stay walls and floors floors; nothing is
/// stretched out of shape because each row is one colour.
/// </summary>
public sealed class LevelSides : Component
{
    public SpriteRenderer? left;
    public SpriteRenderer? right;
    /// <summary>How far each side reaches from the backdrop's edge, in world units: past any window's edge.</summary>
    public float reach = 30f;
    /// <summary>The sides are drawn in this colour times the backdrop's, a shade darker than the stage.</summary>
    public Color shade = new(0.92f, 0.92f, 0.93f, 1f);

    // NOTE: rows are sampled this many pixels per world unit, enough that a wall's edge stays sharp.
    private const float SamplesPerUnit = 40f;

    [NotSerialized] private GameObject? dressedFor;

    protected override void LateUpdate()
    {
        var game = GameController.instance;
        var clone = game.Alive() && game!.LevelLoaded ? game.levelclone : null;
        if (clone == dressedFor) return;
        dressedFor = clone;
        Dress(clone, game?.currentLevel);
    }

    private void Dress(GameObject? clone, LevelController? level)
    {
        if (clone == null || level?.spineLv == null || !TryBackdrop(level.spineLv, out var sprite, out var bounds))
        {
            Show(left, null, default, false);
            Show(right, null, default, false);
            return;
        }
        var pixels = sprite.Rasterize(SamplesPerUnit, out int w, out int h);
        if (w < 4 || h < 1) return;
        // Two pixels in from the edge, past any outline the picture has at its border.
        Show(left, EdgeColumn(sprite.Name + " left", pixels, w, h, 2), bounds, true);
        Show(right, EdgeColumn(sprite.Name + " right", pixels, w, h, w - 3), bounds, false);
    }

    private void Show(SpriteRenderer? side, Sprite? column, RectF backdrop, bool onLeft)
    {
        if (side == null) return;
        // The last level's columns are made for it alone: their textures go with it.
        side.Sprite?.Release();
        side.GameObject.SetActive(column != null);
        if (column == null) return;
        side.Sprite = column;
        side.Color = shade;
        var t = side.Transform;
        float x = onLeft ? backdrop.X - reach * 0.5f : backdrop.XMax + reach * 0.5f;
        t.Position = new Vector3(x, backdrop.Y + backdrop.Height * 0.5f, t.Position.Z);
        t.LocalScale = new Vector3(reach / column.Size.X, backdrop.Height / column.Size.Y, 1);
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
            if (a == null) continue;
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
