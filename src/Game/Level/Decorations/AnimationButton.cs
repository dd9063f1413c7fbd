using LittleFixes.Engine;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Game;

/// <summary>
/// A press-and-release bounce for a button (bind MouseDown, MouseUp and Click to the button's pointer-down,
/// pointer-up and click lists), and a "click2" trigger for an animator on the same object when it has one.
/// </summary>
public sealed class AnimationButton : Component
{
    public const string ClickTrigger = "click2";

    public bool UseScaleX;
    public float originalScaleX;
    private float originalScale;
    private Animator? animator;

    protected override void Start()
    {
        originalScale = Transform.LocalScale.X;
        // Nothing in a scene names the animator the click trigger goes to: the button's own is the natural one.
        animator = GetComponent<Animator>();
    }

    public void MouseDown()
    {
        if (UseScaleX) originalScale = originalScaleX;
        Runtime.Tweens.ScaleTo(Transform, originalScale + 0.08f, 0.07f, Ease.OutElastic);
    }

    public void MouseUp()
    {
        if (UseScaleX) originalScale = originalScaleX;
        Runtime.Tweens.ScaleTo(Transform, originalScale, 0.05f, Ease.Linear);
    }

    public void Click()
    {
        if (animator == null) return;
        animator.ResetTrigger(ClickTrigger);
        animator.SetTrigger(ClickTrigger);
    }
}
