using System.Numerics;

namespace LittleFixes.Engine.Physics;

/// <summary>
/// The runtime's 2D physics world, queries only: which live collider lies under a circle or a point,
/// filtered by layer mask (bit 1 &lt;&lt; layer) and depth. Where several overlap the one with the lowest z
/// (nearest the camera) wins; at equal z the one that became live first. Queries allocate nothing.
/// </summary>
public sealed class Physics2D
{
    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = new();

    internal Physics2D(Runtime runtime) => _runtime = runtime;

    /// <summary>Colliders live in the world now.</summary>
    public int ColliderCount => _colliders.Count;

    internal void Add(Collider2D c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        _colliders.Add(c);
    }

    // NOTE: removing keeps the order the colliders became live in, which breaks ties between equals.
    internal void Remove(Collider2D c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        _colliders.Remove(c);
    }

    /// <summary>The nearest collider overlapping the circle with a depth in [minDepth, maxDepth], or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = ~0,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!OnMask(c, layerMask)) continue;
            float z = c.Depth;
            if (z < minDepth || z > maxDepth) continue;
            if (best != null && z >= bestZ) continue;
            if (!c.OverlapsCircle(point, radius)) continue;
            best = c;
            bestZ = z;
        }
        return best;
    }

    /// <summary>Appends every collider overlapping the circle to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = ~0)
    {
        int added = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!OnMask(c, layerMask) || !c.OverlapsCircle(point, radius)) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0) => OverlapCircle(point, 0f, layerMask);

    /// <summary>The collider under a screen position (pixels, top-left origin) through the main camera; null without a camera.</summary>
    public Collider2D? PickAtScreen(Vector2 screenPixels, int layerMask = ~0)
    {
        var camera = _runtime.MainCamera;
        if (camera == null) return null;
        return OverlapPoint(camera.ScreenToWorld(screenPixels), layerMask);
    }

    private static bool OnMask(Collider2D c, int layerMask)
    {
        int layer = c.Layer;
        return layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }
}
