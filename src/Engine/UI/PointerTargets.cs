using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// Something the player presses: buttons, toggles, input fields. The event system gives a press to
/// the nearest one above the element under the pointer. A click is a press and a release on the same
/// interactable target, without a drag in between.
/// </summary>
public interface IPressable
{
    bool Interactable { get; }
    void PointerDown();
    void PointerUp();
    void Click();
}

/// <summary>Something the player drags or scrolls with the wheel: a scroll area.</summary>
internal interface IDraggable
{
    void BeginDrag(Vector2 screenPosition);
    /// <summary>The pointer moved by this much (screen pixels) while dragging.</summary>
    void Drag(Vector2 screenDelta);
    void EndDrag();
    /// <summary>Wheel notches, positive away from the player (up).</summary>
    void Scroll(float notches);
}
