using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>Whether <see cref="CustomSpine"/> shows its image from the start of its first animation or hides it.</summary>
public enum VisibleState
{
    Enable = 0,
    Disable = 1,
}

/// <summary>
/// Shows or hides one image of a level's skeleton as chosen animations start: the start of
/// <see cref="nameAnimStart"/> applies <see cref="visibleState"/>, the start of <see cref="nameAnimEnd"/> the
/// opposite. It also starts the skeleton's "Begin" itself, once.
/// </summary>
public sealed class CustomSpine : Component
{
    public VisibleState visibleState = VisibleState.Enable;
    public SkeletonAnimation? SA;
    public string nameAnimStart = "";
    public string nameAnimEnd = "";
    public string nameSlot = "";
    public string nameAttachment = "";

    protected override void Start()
    {
        if (SA == null) return;
        SA.AnimationState.Start -= StartAnimState;
        SA.AnimationState.Start += StartAnimState;
        SA.AnimationState.SetAnimation(0, "Begin", false);
    }

    protected override void OnDestroy()
    {
        if (SA.Alive()) SA!.AnimationState.Start -= StartAnimState;
    }

    // NOTE: S and O are the level designer's keys to try the image on and off while the level runs.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.S)) SetSlot(true);
        if (Input.GetKeyDown(Key.O)) SetSlot(false);
    }

    public void StartAnimState(TrackEntry track)
    {
        string name = track.Animation.Name;
        // When both names are the same, the start rule wins.
        if (name == nameAnimStart) SetSlot(visibleState == VisibleState.Enable);
        else if (name == nameAnimEnd) SetSlot(visibleState == VisibleState.Disable);
    }

    public void SetSlot(bool enable) => SA?.Skeleton.SetAttachment(nameSlot, enable ? nameAttachment : null);
}
