using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// A sound table for one animation of a level's skeleton that the level controller keeps none for (its third
/// and fourth transitions): the event "PlaysoundN" of that animation plays entry N-1 of <see cref="sounds"/>,
/// an index into the sound controller's effects. Events of other animations, and numbers past the table, are
/// left alone.
/// </summary>
public sealed class AnimationSounds : Component
{
    public SkeletonAnimation? skeletonA;
    public string nameAnim = "";
    public int[] sounds = Array.Empty<int>();

    protected override void Start()
    {
        if (skeletonA == null) return;
        skeletonA.AnimationState.Event -= EventCheck;
        skeletonA.AnimationState.Event += EventCheck;
    }

    protected override void OnDestroy()
    {
        if (skeletonA.Alive()) skeletonA!.AnimationState.Event -= EventCheck;
    }

    public void EventCheck(TrackEntry track, EventData e)
    {
        // Sound events are read the way the level controller reads its own tables' events.
        if (track.Animation.Name != nameAnim || !LevelController.TryReadSoundEvent(e.Name, out int n)) return;
        if (n < 1 || n > sounds.Length) return;
        SoundController.instance?.PlaySound(sounds[n - 1]);
    }
}
