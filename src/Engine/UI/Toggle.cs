namespace LittleFixes.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="checkmark"/> is shown while it is on.</summary>
internal sealed class Toggle : UiElement, IPressable
{
    public bool isOn;
    public bool interactable = true;
    public GameObject? checkmark;
    public ActionList onValueChanged = new();

    /// <summary>Raised with the new value after the bound operations.</summary>
    public event Action<bool>? ValueChanged;

    public bool Interactable => interactable;

    /// <summary>Sets the value; listeners hear of it only when it changes and <paramref name="notify"/> is set.</summary>
    public void SetIsOn(bool value, bool notify = true)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (!notify) return;
        onValueChanged.Invoke(Runtime);
        ValueChanged?.Invoke(value);
    }

    protected internal override void OnEnable() => ShowCheckmark();

    private void ShowCheckmark()
    {
        if (checkmark.Alive() && checkmark!.ActiveSelf != isOn) checkmark.SetActive(isOn);
    }

    protected internal override void Arrange(ref RectF childRect) => ShowCheckmark();

    void IPressable.PointerDown() { }
    void IPressable.PointerUp() { }
    void IPressable.Click() => SetIsOn(!isOn);
}
