using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// Has the skeleton on this object play its animations in turn, each for at least
/// <see cref="secondsEach"/> seconds of game time. A turn ends only at the end of a cycle, so a
/// wave is never cut in the middle. The caption, when given, names the animation playing.
/// </summary>
public sealed class AnimationTurns : Component
{
    public List<string> animations = new() { "Idle", "Wave" };
    public float secondsEach = 3f;
    public Label? caption;

    private IAnimatedSkeleton? _skeleton;
    private Action<TrackEntry>? _onComplete;
    private int _turn;
    private float _played;

    /// <summary>The animation playing now.</summary>
    public string Current => animations.Count > 0 ? animations[_turn] : "";

    protected override void Start()
    {
        _skeleton = GetComponent<IAnimatedSkeleton>();
        if (_skeleton == null || animations.Count == 0)
        {
            Log.Error($"animation turns on {GameObject.Path} need a skeleton on the object and at least one animation");
            return;
        }
        _onComplete = OnCycleComplete;
        _skeleton.AnimationState.Complete += _onComplete;
        Play(0);
    }

    protected override void Update() => _played += Time.DeltaTime;

    private void OnCycleComplete(TrackEntry entry)
    {
        if (_played < secondsEach || animations.Count < 2) return;
        Play((_turn + 1) % animations.Count);
    }

    private void Play(int turn)
    {
        _turn = turn;
        _played = 0;
        _skeleton!.AnimationState.SetAnimation(0, animations[turn], true);
        if (caption != null) caption.text = animations[turn];
    }

    protected override void OnDestroy()
    {
        if (_skeleton != null && _onComplete != null) _skeleton.AnimationState.Complete -= _onComplete;
    }
}
