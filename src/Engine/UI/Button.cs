namespace LittleFixes.Engine.UI;

/// <summary>
/// A pressable button. It needs something that catches the pointer on its object or below it (its
/// image, normally). It gives its image the look of its state: pressed (darker, sunk into its bottom
/// edge) or not interactable (greyed). Scene files bind its operations by name:
/// "onClick": ["GameController.BtnPlayGame"].
/// </summary>
public sealed class Button : UiElement, IPressable
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.86f, 0.86f, 0.86f);
    public Color disabledColor = new(1f, 1f, 1f, 0.7f);
    /// <summary>The image that shows the state; the one on this object when not set.</summary>
    public Image? targetImage;
    public ActionList onClick = new();
    public ActionList onPointerDown = new();
    public ActionList onPointerUp = new();

    /// <summary>Raised after the scene's bound operations of a click.</summary>
    public event Action? Clicked;

    public bool Interactable => interactable;

    /// <summary>True while the player holds it down with the pointer still on it.</summary>
    public bool IsPressed => Runtime.EventSystem.ShowsPressed(this);

    private Image? Target => targetImage.Alive() ? targetImage : GetComponent<Image>();

    protected internal override void Arrange(ref RectF childRect)
    {
        var image = Target;
        if (image == null) return;
        bool pressed = interactable && IsPressed;
        image.StateTint = !interactable ? disabledColor : pressed ? pressedColor : normalColor;
        image.Greyed = interactable ? 0f : 0.85f;
        image.PressDepth = pressed ? 1f : 0f;
        // The content (label, icon) sits on the face and sinks with it.
        if (image.GameObject == GameObject && image.edge > 0 && image.sprite == null)
        {
            image.PixelScale = PixelScale;
            image.ScreenRect = ScreenRect;
            childRect = image.FaceRect;
        }
    }

    void IPressable.PointerDown() => onPointerDown.Invoke(Runtime);
    void IPressable.PointerUp() => onPointerUp.Invoke(Runtime);

    void IPressable.Click()
    {
        onClick.Invoke(Runtime);
        Clicked?.Invoke();
    }
}
