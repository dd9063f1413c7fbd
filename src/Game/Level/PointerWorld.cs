using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>The pointer in world units, and the closeness rule every step kind uses for "the same place".</summary>
public static class PointerWorld
{
    /// <summary>Squared distance under which two positions count as the same (0.00001 world units apart).</summary>
    public const float SameDistanceSquared = 1e-10f;

    public static Vector2 Position(Runtime runtime)
    {
        var cam = runtime.MainCamera;
        var screen = runtime.Input.PointerPosition;
        return cam == null ? screen : cam.ScreenToWorld(screen);
    }

    public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SameDistanceSquared;
}
