using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// A step badge of the play screen: child 0 is the animated "this step" view, child 1 the kind's icon
/// shown for the other steps.
/// </summary>
public sealed class TypePlay : Component
{
    [NotSerialized] public int typePlay_;
    public SkeletonGraphic? skeletonUI;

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

    public void DisPlayAnim(string name)
    {
        if (skeletonUI?.Skeleton?.Data.FindAnimation(name) != null) skeletonUI.AnimationState.SetAnimation(0, name, true);
    }

    public void Show() => ShowChild(current: true);

    public void Hide() => ShowChild(current: false);

    private void ShowChild(bool current)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(current);
        if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(!current);
    }
}
