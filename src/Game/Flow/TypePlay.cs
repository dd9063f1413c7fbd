using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// A step badge of the play screen: child 0 is the animated "this step" view, child 1 the kind's icon
/// shown for the other steps; a done step's icon also shows the badge's tick (<see cref="doneMark"/>).
/// </summary>
public sealed class TypePlay : Component
{
    [NotSerialized] public int typePlay_;
    public SkeletonGraphic? skeletonUI;

    /// <summary>The tick shown over the icon of a step already solved.</summary>
    public GameObject? doneMark;

    public void SetDisplay(int T)
    {
        typePlay_ = T;
        var kind = Steps.OfBadge(T);
        if (kind == null) return;
        var game = GameController.instance;
        string anim = kind.BadgeAnimation;
        Sprite? icon = game != null ? kind.BadgeIcon(game) : null;
        DisPlayAnim(anim);
        if (Transform.ChildCount > 1)
        {
            var img = Transform.GetChild(1).GameObject.GetComponent<Image>();
            if (img != null) img.sprite = icon;
        }
    }

    /// <summary>
    /// Loops the animation on track 0. A missing skeleton or an unknown name makes the lookup null,
    /// and whatever is playing goes on.
    /// </summary>
    public void DisPlayAnim(string name)
    {
        if (skeletonUI?.Skeleton?.Data.FindAnimation(name) != null) skeletonUI.AnimationState.SetAnimation(0, name, true);
    }

    public void Show() => ShowChild(current: true, done: false);

    public void Hide() => ShowChild(current: false, done: false);

    /// <summary>A step already solved: its icon with the tick.</summary>
    public void Done() => ShowChild(current: false, done: true);

    /// <summary>What the badge shows now: "current", "done" or "todo".</summary>
    public string Status =>
        Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf ? "current"
        : doneMark.Alive() && doneMark!.ActiveSelf ? "done" : "todo";

    private void ShowChild(bool current, bool done)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(current);
        if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(!current);
        doneMark?.SetActive(done);
    }
}
