using System.Numerics;
using System.Reflection;

namespace LittleFixes.Engine.Animation;

/// <summary>What an animator is playing on one layer.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Time, float Length, bool Loop)
{
    /// <summary>Play-throughs so far: 0.5 is half way, 2.25 a quarter into the third cycle of a loop.</summary>
    public float NormalizedTime => Length > 0 ? Time / Length : 1f;
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on an object and its children: keyed
/// position, rotation, scale, tint and active flag. It advances in the animation phase of the frame by
/// game time (or real time with <see cref="realTime"/>).
///
/// Triggers stay set until a transition takes them or they are reset. A disabled animator writes
/// nothing, so the nodes hold the pose it last gave them; enabled again (or shown again) it starts over
/// from each layer's default state with no trigger set, unless <see cref="keepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;
    public bool realTime;
    /// <summary>Goes on where it was when enabled again, instead of starting over.</summary>
    public bool keepStateOnDisable;

    private AnimatorController? _bound;
    private Layer[] _layers = Array.Empty<Layer>();
    private readonly List<string> _triggers = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _restartOnEnable = true;
    private bool _startOverPending;

    /// <summary>Raised with an event's name when a playing state passes it.</summary>
    public event Action<string>? EventFired;

    /// <summary>Nodes, tinted things and operations of one track, event and layer, found once per binding.</summary>
    private struct Layer
    {
        public int State;
        public double Time;
        public double EventsAfter;
        public bool Fresh;
        public int Version;
        public Transform?[][] Nodes;
        public ITintable?[][] Tints;
        public Action?[][] Calls;
    }

    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>Plays a state by name from a point of its play-through (0 start, 0.5 half way). Layer -1 finds the first layer that has it.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!Ready()) { Report("play:" + state, $"animator on {GameObject.Path} has no controller to play \"{state}\""); return; }
        var layers = controller!.Layers;
        if (layer < 0)
        {
            for (int i = 0; i < layers.Count; i++)
                if (layers[i].IndexOf(state) >= 0) { layer = i; break; }
        }
        if (layer < 0 || layer >= layers.Count)
        {
            Report("play:" + state + ":" + layer, $"animator on {GameObject.Path} ({controller.Name}) has no layer {layer} with a state \"{state}\"");
            return;
        }
        int index = layers[layer].IndexOf(state);
        if (index < 0)
        {
            Report("play:" + state + ":" + layer, $"animator on {GameObject.Path} ({controller.Name}) has no state \"{state}\" on layer {layer}");
            return;
        }
        Enter(layer, index, layers[layer].States[index].Length * normalizedTime);
        // Play picks the pose to show; an enable after it must not start over.
        _restartOnEnable = false;
    }

    public bool HasState(string state, int layer = 0) =>
        controller != null && layer >= 0 && layer < controller.Layers.Count && controller.Layers[layer].IndexOf(state) >= 0;

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
        if (controller != null && !KnowsTrigger(name))
            Report("trigger:" + name, $"animator on {GameObject.Path} ({controller.Name}) has no transition on trigger \"{name}\"");
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!Ready() || layer < 0 || layer >= _layers.Length) return default;
        ref var l = ref _layers[layer];
        var s = controller!.Layers[layer].States[l.State];
        return new AnimatorStateInfo(s.Name, (float)l.Time, s.Length, s.Loop);
    }

    /// <summary>Finds the keyed nodes again, after children were added, renamed or replaced; what plays goes on.</summary>
    public void Rebind()
    {
        if (controller != null && _bound == controller) Bind(keepState: true);
    }

    /// <summary>Advances every layer by this many seconds and writes the pose, as a frame does.</summary>
    public void Advance(float seconds)
    {
        if (!Ready()) return;
        for (int i = 0; i < _layers.Length && _bound == controller; i++) AdvanceLayer(i, seconds);
    }

    protected internal override void OnEnable()
    {
        if (_restartOnEnable)
        {
            _triggers.Clear();
            _startOverPending = true;
        }
        _restartOnEnable = false;
    }

    protected internal override void OnDisable()
    {
        if (!keepStateOnDisable) _restartOnEnable = true;
    }

    protected internal override void Animate()
    {
        float dt = realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt * speed);
    }

    // Binding waits for first use, so children and components added after the animator are found.
    private bool Ready()
    {
        if (controller == null) return false;
        if (_bound != controller) Bind(keepState: false);
        if (_startOverPending)
        {
            _startOverPending = false;
            StartOver();
        }
        return true;
    }

    private void StartOver()
    {
        var layers = controller!.Layers;
        for (int i = 0; i < layers.Count; i++) Enter(i, layers[i].DefaultState, 0);
    }

    private void Enter(int layer, int state, double time)
    {
        if (_startOverPending) { _startOverPending = false; StartOver(); }
        ref var l = ref _layers[layer];
        l.State = state;
        l.Time = time;
        // Events at the very moment of entry fire too.
        l.EventsAfter = time - 1e-6;
        l.Fresh = true;
        l.Version++;
    }

    private void AdvanceLayer(int li, float seconds)
    {
        var layer = controller!.Layers[li];
        ref var l = ref _layers[li];
        var state = layer.States[l.State];
        if (!l.Fresh) l.Time += seconds * state.Speed;
        l.Fresh = false;

        int to = TakeTrigger(layer, l.State);
        if (to >= 0) Enter(li, to, 0);
        else if (l.Time >= state.Length && (to = ExitOf(layer, l.State)) >= 0)
        {
            int version = l.Version;
            FireEvents(li, state, l.EventsAfter, state.Length);
            if (_bound != controller || l.Version != version) return;
            Enter(li, to, l.Time - state.Length);
        }
        l.Fresh = false;

        state = layer.States[l.State];
        float t = Wrap(state, l.Time);
        WritePose(li, state, t);
        int v = l.Version;
        FireEvents(li, state, l.EventsAfter, l.Time);
        if (_layers.Length > li && _layers[li].Version == v) _layers[li].EventsAfter = _layers[li].Time;
    }

    private static float Wrap(AnimatorState s, double time)
    {
        if (s.Length <= 0) return 0;
        if (!s.Loop) return (float)System.Math.Min(time, s.Length);
        return (float)(time % s.Length);
    }

    private int TakeTrigger(AnimatorLayer layer, int state)
    {
        if (_triggers.Count == 0) return -1;
        var ts = layer.Transitions;
        for (int i = 0; i < ts.Length; i++)
        {
            var tr = ts[i];
            if (tr.Trigger == null || (tr.From >= 0 && tr.From != state)) continue;
            int at = _triggers.IndexOf(tr.Trigger);
            if (at < 0) continue;
            _triggers.RemoveAt(at);
            return tr.To;
        }
        return -1;
    }

    private static int ExitOf(AnimatorLayer layer, int state)
    {
        var ts = layer.Transitions;
        for (int i = 0; i < ts.Length; i++)
            if (ts[i].Trigger == null && ts[i].From == state) return ts[i].To;
        return -1;
    }

    private void WritePose(int li, AnimatorState state, float time)
    {
        var tracks = state.Tracks;
        var nodes = _layers[li].Nodes[_layers[li].State];
        var tints = _layers[li].Tints[_layers[li].State];
        for (int i = 0; i < tracks.Length; i++)
        {
            var node = nodes[i];
            if (node == null || node.GameObject.IsDestroyed) continue;
            var track = tracks[i];
            var v = track.Sample(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    var p = node.LocalPosition;
                    node.LocalPosition = new Vector3(v.X, v.Y, p.Z);
                    break;
                case AnimatedProperty.Rotation:
                    node.LocalRotation = v.X;
                    break;
                case AnimatedProperty.Scale:
                    node.LocalScale = new Vector3(v.X, v.Y, node.LocalScale.Z);
                    break;
                case AnimatedProperty.Tint:
                    var tint = tints[i];
                    if (tint != null) tint.Tint = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case AnimatedProperty.Active:
                    node.GameObject.SetActive(v.X >= 0.5f);
                    break;
            }
        }
    }

    private void FireEvents(int li, AnimatorState state, double after, double upTo)
    {
        var events = state.Events;
        if (events.Length == 0 || upTo <= after) return;
        int version = _layers[li].Version;
        var calls = _layers[li].Calls[_layers[li].State];
        double len = state.Length;
        if (!state.Loop || len <= 0)
        {
            if (len > 0 && upTo > len) upTo = len;
            for (int i = 0; i < events.Length; i++)
            {
                if (events[i].Time > after && events[i].Time <= upTo && !Fire(li, version, events[i], calls[i])) return;
            }
            return;
        }
        // A loop passes each event once per cycle.
        long first = (long)System.Math.Floor(after / len), last = (long)System.Math.Floor(upTo / len);
        for (long c = first; c <= last; c++)
            for (int i = 0; i < events.Length; i++)
            {
                double at = c * len + events[i].Time;
                if (at > after && at <= upTo && !Fire(li, version, events[i], calls[i])) return;
            }
    }

    // False when the event changed what the layer plays (or the animator itself), so the rest is dropped.
    private bool Fire(int li, int version, AnimatorEvent e, Action? call)
    {
        try
        {
            call?.Invoke();
            EventFired?.Invoke(e.Name);
        }
        catch (Exception ex) { Log.Error($"animator on {GameObject.Path}: event \"{e.Name}\" failed: {ex}"); }
        return _bound == controller && _layers.Length > li && _layers[li].Version == version;
    }

    private bool KnowsTrigger(string name)
    {
        var layers = controller!.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            var ts = layers[i].Transitions;
            for (int j = 0; j < ts.Length; j++) if (ts[j].Trigger == name) return true;
        }
        return false;
    }

    private void Bind(bool keepState)
    {
        var old = _layers;
        _bound = controller;
        var layers = controller!.Layers;
        _layers = new Layer[layers.Count];
        for (int li = 0; li < layers.Count; li++)
        {
            var states = layers[li].States;
            ref var l = ref _layers[li];
            l.Nodes = new Transform?[states.Length][];
            l.Tints = new ITintable?[states.Length][];
            l.Calls = new Action?[states.Length][];
            for (int si = 0; si < states.Length; si++) BindState(states[si], out l.Nodes[si], out l.Tints[si], out l.Calls[si]);
            if (keepState && li < old.Length)
            {
                l.State = old[li].State;
                l.Time = old[li].Time;
                l.EventsAfter = old[li].EventsAfter;
                l.Fresh = old[li].Fresh;
                l.Version = old[li].Version + 1;
            }
            else
            {
                l.State = layers[li].DefaultState;
                l.Fresh = true;
                l.EventsAfter = -1e-6;
            }
        }
    }

    private void BindState(AnimatorState state, out Transform?[] nodes, out ITintable?[] tints, out Action?[] calls)
    {
        var tracks = state.Tracks;
        nodes = new Transform?[tracks.Length];
        tints = new ITintable?[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var node = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (node == null)
            {
                Report("path:" + track.Path, $"animator on {GameObject.Path} ({controller!.Name}): state \"{state.Name}\" keys \"{track.Path}\", which is not below it");
                continue;
            }
            nodes[i] = node;
            if (track.Property == AnimatedProperty.Tint)
            {
                tints[i] = node.GameObject.GetComponent<ITintable>();
                if (tints[i] == null)
                    Report("tint:" + track.Path, $"animator on {GameObject.Path} ({controller!.Name}): state \"{state.Name}\" tints \"{node.GameObject.Path}\", which has nothing tinted");
            }
        }
        calls = new Action?[state.Events.Length];
        for (int i = 0; i < state.Events.Length; i++) calls[i] = FindOperation(state.Events[i].Name);
    }

    // "Operation" or "Class.Operation": a public method without arguments of a component on this object.
    private Action? FindOperation(string name)
    {
        int dot = name.LastIndexOf('.');
        string cls = dot > 0 ? name[..dot] : "", method = dot > 0 ? name[(dot + 1)..] : name;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c == this || c.IsDestroyed) continue;
            if (cls.Length > 0 && c.GetType().Name != cls) continue;
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
        }
        return null;
    }

    private void Report(string key, string message)
    {
        if (_reported.Add(key)) Log.Error(message);
    }
}
