using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>Questions other parts of the game ask of the interface: is the pointer over it, where is a button.</summary>
public static class UiQueries
{
    /// <summary>Whether the pointer is over an element that catches it (false when there is no interface).</summary>
    public static bool IsPointerOver(Runtime runtime) =>
        runtime.EventSystemIfAny is { } es && es.IsPointerOverInterface(runtime.Input.PointerPosition);

    /// <summary>Whether an element that catches the pointer lies under a screen point.</summary>
    public static bool IsPointerOver(Runtime runtime, Vector2 screen) =>
        runtime.EventSystemIfAny is { } es && es.IsPointerOverInterface(screen);

    /// <summary>
    /// Finds what a scripted "click NAME" presses: a shown interface object of that name, or else a
    /// shown button whose click is bound to the operation ("GameController.BtnPlayGame" or just
    /// "BtnPlayGame"). Shown means laid out on screen now and not hidden under a cover or a popup.
    /// Fails, with the reason, when none is shown or the button is not interactable.
    /// </summary>
    public static bool FindShown(Runtime runtime, string nameOrOperation, out RectF screenRect, out string error)
    {
        screenRect = default;
        error = "";
        if (string.IsNullOrWhiteSpace(nameOrOperation))
        {
            error = "no name given";
            return false;
        }
        var es = runtime.EventSystem;
        es.RefreshLayout();

        bool foundHidden = false;
        Button? disabled = null;
        for (int i = 0; i < es.NodeCount; i++)
        {
            var go = es.NodeObject(i);
            if (go.Name != nameOrOperation) continue;
            if (!es.NodeIsShown(i, out var rect)) { foundHidden = true; continue; }
            var button = go.GetComponent<Button>();
            if (button != null && !button.interactable) { disabled ??= button; continue; }
            screenRect = rect;
            return true;
        }
        for (int i = 0; i < es.NodeCount; i++)
        {
            var button = es.NodeObject(i).GetComponent<Button>();
            if (button == null || !button.IsActiveAndEnabled || !button.onClick.Binds(nameOrOperation)) continue;
            if (!es.NodeIsShown(i, out var rect)) { foundHidden = true; continue; }
            if (!button.interactable) { disabled ??= button; continue; }
            screenRect = rect;
            return true;
        }
        if (disabled != null) error = $"the button {disabled.GameObject.Path} for \"{nameOrOperation}\" is not interactable";
        else if (foundHidden) error = $"\"{nameOrOperation}\" is in the interface but not shown (inactive, off screen or under a cover)";
        else error = $"no shown interface element named \"{nameOrOperation}\" and no shown button bound to it";
        return false;
    }

    /// <summary>
    /// How a finger brings the interface element <paramref name="name"/> into view in the scroll area that
    /// holds it: a press at <paramref name="from"/>, in the middle of the area, dragged to <paramref name="to"/>,
    /// at most two thirds of the area's height away (a longer way takes more drags). When the element is
    /// wholly in view already the two are the same point. <paramref name="rect"/> is where the element is now. Fails, with the reason, when no element of that
    /// name is active or none of its parents is a shown scroll area.
    /// </summary>
    public static bool ScrollTowards(Runtime runtime, string name, out Vector2 from, out Vector2 to, out RectF rect, out string error)
    {
        from = to = default;
        rect = default;
        error = "";
        var es = runtime.EventSystem;
        es.RefreshLayout();
        bool found = false;
        for (int i = 0; i < es.NodeCount; i++)
        {
            var go = es.NodeObject(i);
            if (go.Name != name || !go.ActiveInHierarchy) continue;
            found = true;
            var area = ScrollAreaOf(go);
            if (area == null || go.GetComponent<RectLayout>() is not { } layout) continue;
            var view = area.ScreenRect;
            rect = layout.ScreenRect;
            if (view.Height <= 0) continue;
            from = to = new Vector2(view.X + view.Width * 0.5f, view.Y + view.Height * 0.5f);
            float reach = view.Height * 2f / 3f;
            // Content above the view comes down with a finger moving down, and content below comes up. The
            // first few pixels of a press that moves only tell a drag from a tap, so the finger goes further.
            const float slack = 0.5f;
            if (rect.Y < view.Y - slack) to.Y += MathF.Min(view.Y - rect.Y + es.DragThreshold, reach);
            else if (rect.YMax > view.YMax + slack) to.Y -= MathF.Min(rect.YMax - view.YMax + es.DragThreshold, reach);
            return true;
        }
        error = found ? $"\"{name}\" is in no shown scroll area" : $"no active interface element named \"{name}\"";
        return false;
    }

    private static ScrollArea? ScrollAreaOf(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollArea>() is { IsActiveAndEnabled: true } area) return area;
        return null;
    }
}
