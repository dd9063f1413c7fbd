using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>How an extra hint shows itself.</summary>
public enum typeAddHint
{
    /// <summary>Once, after the delay, and it stays until the player presses.</summary>
    Click_Drag = 0,
    /// <summary>In short bursts, one every <see cref="AdditionalHint.timeRest"/> seconds after the delay.</summary>
    Erase = 1,
}

/// <summary>
/// An extra hint for one step object that shows by itself when the player hesitates: after
/// <see cref="timeCountDown"/> seconds of game time, either for good or in blinks, until the player
/// presses on that object (or on this component's own collider). Then it never shows again.
/// </summary>
public sealed class AdditionalHint : Component
{
    /// <summary>How long a blink of the Erase mode stays up, in seconds.</summary>
    public const float timePlayAnim = 1.24f;

    public typeAddHint typeAddHint_ = typeAddHint.Click_Drag;
    public float timeCountDown = 9f;
    public float timeRest = 4f;
    public GameObject? myHint;
    public ObjectController? myObj;

    [NotSerialized] public float countTimeRest;
    [NotSerialized] public float counttimePlayAnim = timePlayAnim;
    [NotSerialized] public bool countdown = true;
    [NotSerialized] public bool active1 = true;

    protected override void Start()
    {
        if (myHint == null) Log.Error($"extra hint {GameObject.Path}: myHint is missing; nothing will show");
        if (myObj != null)
        {
            myObj.OnMouseDown_d -= MouseDownObj;
            myObj.OnMouseDown_d += MouseDownObj;
        }
        else Log.Error($"extra hint {GameObject.Path}: myObj is missing; only a press on the hint itself ends it");
        countTimeRest = timeRest;
        counttimePlayAnim = timePlayAnim;
    }

    protected override void OnDestroy()
    {
        if (myObj != null) myObj.OnMouseDown_d -= MouseDownObj;
    }

    // Game time: the hint waits while the game is paused (settings, an ad).
    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (typeAddHint_ == typeAddHint.Click_Drag)
        {
            if (!countdown) return;
            timeCountDown -= dt;
            if (timeCountDown <= 0f)
            {
                EnableMyHint();
                countdown = false;
            }
            return;
        }

        if (!active1) return;
        if (countdown) timeCountDown -= dt;
        if (timeCountDown > 0f) return;
        countdown = false;
        countTimeRest -= dt;
        if (countTimeRest <= 0f)
        {
            countTimeRest = timeRest;
            EnableMyHint();
        }
        if (myHint == null || !myHint.ActiveSelf) return;
        counttimePlayAnim -= dt;
        if (counttimePlayAnim <= 0f)
        {
            counttimePlayAnim = timePlayAnim;
            DisableMyHint();
        }
    }

    protected override void OnPointerDown() => MouseDownObj();

    /// <summary>The player pressed on the object (or on the hint): the extra hint is over for good.</summary>
    public void MouseDownObj()
    {
        countdown = false;
        active1 = false;
        DisableMyHint();
    }

    public void EnableMyHint() => myHint?.SetActive(true);

    public void DisableMyHint() => myHint?.SetActive(false);
}
