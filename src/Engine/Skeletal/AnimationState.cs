namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// Plays animations of one skeleton's data on numbered tracks (the game uses track 0). Setting an animation
/// replaces what plays on that track at once, with no blending; the new one poses from its time 0.
///
/// Callbacks: <see cref="Start"/> when an animation is set, <see cref="Event"/> for each event whose time is
/// passed, <see cref="Complete"/> at the end of every cycle (once for an animation that does not loop, which
/// then holds its last pose). An update moves each track over (previous, now]; the first update of an entry
/// also takes in time 0. A big step that runs several cycles fires each cycle's events and one Complete per
/// cycle, in time order.
///
/// Callbacks are queued while time moves and delivered after, so a callback may set another animation: the
/// replaced entry fires nothing more (its queued callbacks are dropped), the new one gets its Start once, in
/// the same delivery, and starts moving at the next update.
/// </summary>
public sealed class AnimationState
{
    // A pathological loop (a few milliseconds long) could otherwise fill the queue in one long frame.
    private const int MaxCyclesPerUpdate = 1000;

    private enum CallbackKind : byte { Start, Event, Complete }

    private readonly record struct PendingCallback(CallbackKind Kind, TrackEntry Entry, EventData? Event);

    private readonly List<PendingCallback> _queue = new(16);
    private readonly Log? _log;
    private TrackEntry?[] _tracks = new TrackEntry?[1];
    private bool _delivering;

    public AnimationState(SkeletonData data, Log? log = null)
    {
        Data = data;
        _log = log;
    }

    public SkeletonData Data { get; private set; }
    /// <summary>Multiplies every update's time.</summary>
    public float TimeScale { get; set; } = 1f;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, EventData>? Event;

    public int TrackCount => _tracks.Length;

    /// <summary>What plays on the track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Length ? _tracks[track] : null;

    /// <summary>Plays the named animation on the track; an unknown name is reported and nothing changes.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation == null)
        {
            _log?.Error($"skeleton {Data.Name}: no animation \"{animationName}\" to play");
            return null;
        }
        return SetAnimation(track, animation, loop);
    }

    /// <summary>Plays the animation on the track; one of another skeleton's data is reported and nothing changes.</summary>
    public TrackEntry? SetAnimation(int track, Animation animation, bool loop)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), track, "tracks are numbered from 0");
        if (animation.Data != Data)
        {
            _log?.Error($"skeleton {Data.Name}: animation \"{animation.Name}\" belongs to {animation.Data.Name}");
            return null;
        }
        if (track >= _tracks.Length) Array.Resize(ref _tracks, track + 1);
        var old = _tracks[track];
        if (old != null) old.IsReplaced = true;
        var entry = new TrackEntry(track, animation, loop);
        _tracks[track] = entry;
        _queue.Add(new PendingCallback(CallbackKind.Start, entry, null));
        Deliver();
        return entry;
    }

    /// <summary>Stops the track; what played there fires nothing more and the pose stays where it was.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Length || _tracks[track] == null) return;
        _tracks[track]!.IsReplaced = true;
        _tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Length; i++) ClearTrack(i);
    }

    /// <summary>Moves every track on by the seconds and delivers the callbacks that fall due. No time (a stopped game) fires nothing.</summary>
    public void Update(float seconds)
    {
        float scaled = seconds * TimeScale;
        if (scaled > 0f)
        {
            var tracks = _tracks;
            for (int i = 0; i < tracks.Length; i++)
            {
                var entry = tracks[i];
                if (entry != null) Advance(entry, scaled * entry.TimeScale);
            }
        }
        Deliver();
    }

    /// <summary>Poses the skeleton: bones back to setup, then each track in order (higher tracks win).</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        var tracks = _tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var entry = tracks[i];
            if (entry != null) entry.Animation.Apply(skeleton, entry.AnimationTime);
        }
    }

    /// <summary>Points the state at other data (the component's skeleton changed); every track is cleared.</summary>
    internal void ChangeData(SkeletonData data)
    {
        ClearTracks();
        Data = data;
    }

    private void Advance(TrackEntry entry, float seconds)
    {
        if (seconds <= 0f) return;
        entry.TrackTime += seconds;
        if (entry.IsFinished) return;

        var animation = entry.Animation;
        float duration = animation.Duration;
        bool fromIncluded = !entry.HasAdvanced;
        entry.HasAdvanced = true;
        float t = entry.AnimationTime;
        float remaining = seconds;
        for (int cycles = 0; ; cycles++)
        {
            float end = t + remaining;
            if (end < duration)
            {
                QueueEvents(entry, t, end, fromIncluded);
                entry.AnimationTime = end;
                return;
            }
            QueueEvents(entry, t, duration, fromIncluded);
            _queue.Add(new PendingCallback(CallbackKind.Complete, entry, null));
            entry.CompletedCycles++;
            remaining = end - duration;
            // NOTE: a loop of no length would complete forever, so it plays like a one-shot.
            if (!entry.Loop || duration <= 0f)
            {
                entry.AnimationTime = duration;
                entry.IsFinished = true;
                return;
            }
            if (cycles >= MaxCyclesPerUpdate)
            {
                entry.AnimationTime = remaining % duration;
                return;
            }
            // The next cycle's time 0 lies inside this step, so its events at 0 are due too.
            t = 0f;
            fromIncluded = true;
        }
    }

    private void QueueEvents(TrackEntry entry, float from, float to, bool fromIncluded)
    {
        var events = entry.Animation.Events;
        for (int i = 0; i < events.Length; i++)
        {
            float at = events[i].Time;
            if (at > to) break;
            if (at > from || (fromIncluded && at == from)) _queue.Add(new PendingCallback(CallbackKind.Event, entry, events[i]));
        }
    }

    // NOTE: callbacks may add to the queue while it is delivered (a new Start); walking by index picks those up
    // in the same delivery, and nested deliveries are folded into the outer one.
    private void Deliver()
    {
        if (_delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var p = _queue[i];
                if (p.Entry.IsReplaced) continue;
                try
                {
                    switch (p.Kind)
                    {
                        case CallbackKind.Start: Start?.Invoke(p.Entry); break;
                        case CallbackKind.Event: Event?.Invoke(p.Entry, p.Event!); break;
                        case CallbackKind.Complete: Complete?.Invoke(p.Entry); break;
                    }
                }
                catch (Exception e) when (_log != null)
                {
                    _log.Error($"skeleton {Data.Name}: a {p.Kind} callback of \"{p.Entry.Animation.Name}\" failed: {e}");
                }
            }
        }
        finally
        {
            _queue.Clear();
            _delivering = false;
        }
    }
}
