using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// Spawns a fireworks effect under this object each time the watched skeleton fires the event "Phaohoa".
/// The clones stay until the level goes.
/// </summary>
public sealed class Playfirework : Component
{
    public const string FireworkEvent = "Phaohoa";

    public SkeletonAnimation? skeletonA;
    public GameObject? fireworkPrefab_;
    public Transform? Pos;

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

    public void EventCheck(TrackEntry trackE, EventData event_)
    {
        if (event_.Name == FireworkEvent) Spawn();
    }

    public void Spawn()
    {
        if (fireworkPrefab_ == null) return;
        var at = Pos ?? Transform;
        Instantiate(fireworkPrefab_, at.Position, at.Rotation, Transform);
    }
}
