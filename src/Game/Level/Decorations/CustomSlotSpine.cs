/*
 * Listens to the skeleton's animation Start event and, when the started animation's name matches
 * begin or end, writes that list of slot settings to the skeleton. The handler is attached in
 * Awake, before Start sets the idle loop, so the idle's own start passes through it too.
 */
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// Plays a skeleton's idle loop from the start, and sets lists of slot images whenever its begin or end
/// animation starts, whoever starts it.
/// </summary>
public sealed class CustomSlotSpine : Component
{
    /// <summary>One slot setting: show <see cref="HideSlot_Attachment"/> in <see cref="Hidden_Slot"/>, or empty the slot.</summary>
    public sealed class SystemSlot
    {
        public string Hidden_Slot = "";
        /// <summary>
        /// Used only when visibleSlot is true; despite its name, this is the image that gets shown.
        /// </summary>
        public string HideSlot_Attachment = "";
        public bool visibleSlot;
    }

    public SkeletonAnimation? skeletonAnimation_;
    public AnimationReference? idle;
    public AnimationReference? begin;
    public AnimationReference? end;
    public List<SystemSlot> SlotsBegin = new();
    public List<SystemSlot> SlotsEnd = new();

    protected override void Awake()
    {
        if (skeletonAnimation_ == null) return;
        // Removing first keeps the handler attached once, however often this runs.
        skeletonAnimation_.AnimationState.Start -= StartState;
        skeletonAnimation_.AnimationState.Start += StartState;
    }

    protected override void Start()
    {
        if (skeletonAnimation_ != null && idle?.Animation is { } loop)
            skeletonAnimation_.AnimationState.SetAnimation(0, loop, true);
    }

    protected override void OnDestroy()
    {
        // The skeleton may be destroyed before this component, hence the check.
        if (skeletonAnimation_.Alive()) skeletonAnimation_!.AnimationState.Start -= StartState;
    }

    public void StartState(TrackEntry track)
    {
        string name = track.Animation.Name;
        if (Named(begin, name)) SetSlotBegin();
        // Not an else: if both references name the same animation, both lists apply and the end
        // list has the last word.
        if (Named(end, name)) SetSlotEnd();
    }

    public void SetSlotBegin() => Apply(SlotsBegin);

    public void SetSlotEnd() => Apply(SlotsEnd);

    /// <summary>
    /// An unset reference or empty name matches nothing.
    /// </summary>
    private static bool Named(AnimationReference? reference, string name) =>
        reference != null && reference.animationName.Length > 0 && reference.animationName == name;

    private void Apply(List<SystemSlot> slots)
    {
        if (skeletonAnimation_ == null) return;
        var skeleton = skeletonAnimation_.Skeleton;
        // Applied in list order, so a later entry for the same slot wins.
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.visibleSlot)
            {
                Log.Info("set slot");
                skeleton.SetAttachment(s.Hidden_Slot, s.HideSlot_Attachment);
            }
            else
            {
                Log.Info("slot null");
                skeleton.SetAttachment(s.Hidden_Slot, null);
            }
        }
    }
}
