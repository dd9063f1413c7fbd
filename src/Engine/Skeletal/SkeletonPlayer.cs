namespace LittleFixes.Engine.Skeletal;

/// <summary>What every component that shows a skeleton offers the game: its pose and its animation state.</summary>
public interface IAnimatedSkeleton
{
    Skeleton Skeleton { get; }
    AnimationState AnimationState { get; }
}

/// <summary>
/// A skeleton and the animation state that drives it, for the components that show one in the world or in an
/// interface panel. Changing the data builds a fresh skeleton; the state keeps its listeners and drops its tracks.
/// </summary>
internal sealed class SkeletonPlayer
{
    private readonly Log? _log;

    public SkeletonPlayer(Log? log = null)
    {
        _log = log;
        Skeleton = new Skeleton(SkeletonData.Empty, log);
        State = new AnimationState(SkeletonData.Empty, log);
    }

    public SkeletonData Data => Skeleton.Data;
    public Skeleton Skeleton { get; private set; }
    public AnimationState State { get; }

    /// <summary>Switches to the data (null for none); the same data again changes nothing.</summary>
    public void Use(SkeletonData? data)
    {
        data ??= SkeletonData.Empty;
        if (data == Skeleton.Data) return;
        Skeleton = new Skeleton(data, _log);
        State.ChangeData(data);
    }

    private bool _initialTried;

    /// <summary>
    /// Starts the first animation once, when there is data and nothing set track 0 earlier, and poses
    /// the skeleton. Components call it when they wake and again at Start, for one made in code whose
    /// values were set after it woke.
    /// </summary>
    public void PlayInitial(string animation, bool loop)
    {
        if (!_initialTried && !string.IsNullOrEmpty(animation) && Data != SkeletonData.Empty)
        {
            _initialTried = true;
            if (State.GetCurrent(0) == null) State.SetAnimation(0, animation, loop);
        }
        Advance(0f);
    }

    /// <summary>Moves the animations on by the seconds and poses the skeleton for drawing.</summary>
    public void Advance(float seconds)
    {
        State.Update(seconds);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
