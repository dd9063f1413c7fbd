using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>A press on a drag piece.</summary>
public delegate void HandleMouseDown();

/// <summary>
/// The piece of a drag step: it remembers where it starts, so a wrong drop can fly it home, and tells
/// its step when the player presses on it. Its first child carries the sprite that rises while carried.
/// </summary>
public sealed class DragObject : Component
{
    /// <summary>Home: where the piece stood before its first frame.</summary>
    [NotSerialized] public Vector2 originalPos;

    /// <summary>Raised when the pointer is pressed over the piece's collider.</summary>
    public event HandleMouseDown? OnMouseDown_drag;

    protected override void Start()
    {
        var p = Transform.Position;
        originalPos = new Vector2(p.X, p.Y);
    }

    protected override void OnPointerDown() => OnMouseDown_drag?.Invoke();
}
