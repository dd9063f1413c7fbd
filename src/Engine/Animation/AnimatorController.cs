using System.Numerics;
using System.Text.Json;

namespace LittleFixes.Engine.Animation;

/// <summary>What a track of an animator state keys on its node.</summary>
public enum AnimatedProperty { Position, Rotation, Scale, Tint, Active }

/// <summary>
/// The states and transitions an <see cref="Animator"/> plays, shared by every animator that names it.
/// Loaded from "Animators/name" = Assets/Animators/name.json:
/// <code>
/// { "layers": [ { "name": "Base", "default": "Idle",
///     "states": [ { "name": "Idle", "length": 2, "loop": true, "speed": 1,
///         "tracks": [ { "path": "Arm/Hand", "property": "rotation",
///                       "keys": [ { "time": 0, "value": 0, "ease": "InOutSine" }, { "time": 1, "value": 20 }, { "time": 2, "value": 0 } ] } ],
///         "events": [ { "time": 1.5, "name": "HideComponentWinPopUp" } ] } ],
///     "transitions": [ { "from": "Idle", "to": "Pop", "trigger": "click2" }, { "from": "*", "to": "Idle", "trigger": "reset" },
///                      { "from": "Pop", "to": "Idle" } ] } ] }
/// </code>
/// A file with a single layer may put "default", "states" and "transitions" at the top level instead.
/// Track paths are child names below the animator's object ("" is the object itself). Properties and
/// their values: position [x, y] (depth kept), rotation (degrees), scale [x, y] or one number, tint
/// "#RRGGBB(AA)" or [r, g, b, a] (on something tinted at the path), active true/false (always stepped).
/// A key's "ease" shapes the way to the next key (linear when absent); "stepped": true holds the key's
/// value until the next one. A state's length defaults to its last key. A transition with a trigger
/// is taken as soon as the trigger is set (from "*" means from any state); one without a trigger is
/// taken when its state has played through its length once. An event calls a public operation without
/// arguments of a component on the animator's object ("Operation" or "Class.Operation") when the
/// state's time passes it, and is raised to code as <see cref="Animator.EventFired"/>.
/// </summary>
public sealed class AnimatorController : IAsset<AnimatorController>
{
    internal AnimatorController(string name, AnimatorLayer[] layers)
    {
        Name = name;
        Layers = layers;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers { get; }

    public static AnimatorController? LoadAsset(AssetDatabase assets, string path)
    {
        var file = assets.ResolveFile(path, ".json");
        if (file == null)
        {
            assets.Runtime.Log.Error($"animator \"{path}\": no file {path}.json under {assets.Root}");
            return null;
        }
        try { return Parse(path, JsonText.ReadFile(file), file); }
        catch (FormatException e) { assets.Runtime.Log.Error(e.Message); }
        catch (JsonException e) { assets.Runtime.Log.Error($"{file}: not valid JSON: {e.Message}"); }
        catch (IOException e) { assets.Runtime.Log.Error($"{file}: cannot be read: {e.Message}"); }
        return null;
    }

    /// <summary>Reads a controller; a broken one throws a <see cref="FormatException"/> naming the file, layer, state and field.</summary>
    public static AnimatorController Parse(string name, string json, string? fileName = null) => AnimatorFile.Read(name, json, fileName);
}

/// <summary>One layer of states; layers play side by side, a later layer's keys written over an earlier one's.</summary>
public sealed class AnimatorLayer(string name, AnimatorState[] states, AnimatorTransition[] transitions, int defaultState)
{
    public string Name { get; } = name;
    public AnimatorState[] States { get; } = states;
    public AnimatorTransition[] Transitions { get; } = transitions;
    public int DefaultState { get; } = defaultState;

    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].Name == state) return i;
        return -1;
    }
}

public sealed class AnimatorState(string name, float length, bool loop, float speed, AnimationTrack[] tracks, AnimatorEvent[] events)
{
    public string Name { get; } = name;
    /// <summary>Seconds of one play-through.</summary>
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public float Speed { get; } = speed;
    public AnimationTrack[] Tracks { get; } = tracks;
    /// <summary>In time order.</summary>
    public AnimatorEvent[] Events { get; } = events;
}

/// <summary>A move to another state: on a trigger (from one state, or from any when <see cref="From"/> is -1), or at the end of its state.</summary>
public sealed class AnimatorTransition(int from, int to, string? trigger)
{
    public int From { get; } = from;
    public int To { get; } = to;
    public string? Trigger { get; } = trigger;
}

public readonly record struct AnimatorEvent(float Time, string Name);

/// <summary>Keys of one property of one node over a state's time.</summary>
public sealed class AnimationTrack(string path, AnimatedProperty property, float[] times, Vector4[] values, Ease[] eases, bool[] stepped)
{
    public string Path { get; } = path;
    public AnimatedProperty Property { get; } = property;
    public float[] Times { get; } = times;
    public Vector4[] Values { get; } = values;
    public Ease[] Eases { get; } = eases;
    public bool[] Stepped { get; } = stepped;

    /// <summary>The keyed value at a time of the state (held before the first key and after the last).</summary>
    public Vector4 Sample(float time)
    {
        var t = Times;
        if (time <= t[0]) return Values[0];
        int last = t.Length - 1;
        if (time >= t[last]) return Values[last];
        // The segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        if (Stepped[lo]) return Values[lo];
        float span = t[lo + 1] - t[lo];
        float p = span <= 0 ? 1f : (time - t[lo]) / span;
        return Vector4.Lerp(Values[lo], Values[lo + 1], Easing.Evaluate(Eases[lo], p));
    }
}
