using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// Spawns a fireworks effect under this object each time the watched skeleton fires the event "Phaohoa".
/// The clones stay until the level goes. A win animation loops and fires again and again, so an effect that
/// is only pictures and tweens that have all played out (nothing left on screen) is played again in place
/// of a new clone: the win loop neither piles up clones nor makes garbage.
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

    private readonly List<GameObject> _spawned = new();
    private readonly List<Component> _parts = new();

    public void Spawn()
    {
        if (fireworkPrefab_ == null) return;
        var at = Pos ?? Transform;
        var spent = Spent();
        if (spent != null)
        {
            // Hidden and shown again, its tweens play from their start, as a fresh clone's would.
            spent.SetActive(false);
            spent.Transform.Position = at.Position;
            spent.Transform.Rotation = at.Rotation;
            spent.SetActive(true);
            return;
        }
        _spawned.Add(Instantiate(fireworkPrefab_, at.Position, at.Rotation, Transform));
    }

    // A clone that has played out: it is all sprites and tweens that start when shown, and each tween has finished.
    private GameObject? Spent()
    {
        for (int i = 0; i < _spawned.Count; i++)
        {
            var clone = _spawned[i];
            if (!clone.Alive() || clone.Transform.Parent != Transform) continue;
            _parts.Clear();
            clone.GetComponentsInChildren(_parts, includeInactive: true);
            bool spent = _parts.Count > 0;
            bool tweened = false;
            for (int k = 0; k < _parts.Count && spent; k++)
            {
                switch (_parts[k])
                {
                    case TweenComponent tween:
                        tweened = true;
                        spent = tween.playOnEnable && tween.loops >= 0 && tween.IsComplete;
                        break;
                    case SpriteRenderer:
                        break;
                    default:
                        spent = false;
                        break;
                }
            }
            _parts.Clear();
            if (spent && tweened) return clone;
        }
        return null;
    }
}
