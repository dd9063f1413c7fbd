/*
 * Turns the JSON text of a controller into checked layers, states, tracks and transitions that the
 * animator can play by index. Read parses the text and hands each layer to ReadLayer, which reads
 * its states through ReadState and ReadTrack first and only then resolves the names in "default"
 * and "transitions" to state indices. Each step extends a location text and passes it down, so a
 * failure deep inside can say where it happened. Nothing is kept between calls, and the first
 * error throws, so a caller gets a whole controller or none.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace LittleFixes.Engine.Animation;

/// <summary>Reads an animator controller's file (the format is on <see cref="AnimatorController"/>).</summary>
internal static class AnimatorFile
{
    /// <summary>Reads a controller; a broken one throws a <see cref="FormatException"/> naming the file, layer, state and field.</summary>
    public static AnimatorController Read(string name, string json, string? fileName = null)
    {
        string where = fileName ?? name;
        // The document is disposed when the method returns, so strings and numbers must be copied
        // out of its elements before then; no JsonElement may be kept in the result.
        using var doc = JsonText.Parse(json, JsonText.ContentOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: the top level must be an object");
        var layers = new List<AnimatorLayer>();
        if (root.TryGetProperty("layers", out var ls))
        {
            if (ls.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"layers\" must be a list");
            int i = 0;
            foreach (var l in ls.EnumerateArray()) layers.Add(ReadLayer(where, l, i++));
        }
        else layers.Add(ReadLayer(where, root, 0));
        // Only an empty "layers" list gets here with nothing read, since the form without "layers"
        // adds the root itself as one layer.
        if (layers.Count == 0) throw new FormatException($"{where}: needs at least one layer");
        return new AnimatorController(name, layers.ToArray());
    }

    /// <summary>
    /// The index serves for error texts and the fallback name. A missing or non-string "name" is
    /// not an error: layer 0 becomes "Base" and layer 2 becomes "Layer 2".
    /// </summary>
    private static AnimatorLayer ReadLayer(string where, JsonElement l, int index)
    {
        if (l.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: layer {index} must be an object");
        string name = l.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : index == 0 ? "Base" : "Layer " + index;
        string at = $"{where}: layer \"{name}\"";
        if (!l.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Array || ss.GetArrayLength() == 0)
            throw new FormatException($"{at}: \"states\" must be a list of at least one state");
        var states = new List<AnimatorState>();
        foreach (var s in ss.EnumerateArray())
        {
            var state = ReadState(at, s, states.Count);
            // States are looked up by name and the first match wins, so a second state of the same
            // name could never be reached.
            foreach (var other in states)
                if (other.Name == state.Name) throw new FormatException($"{at}: two states are named \"{state.Name}\"");
            states.Add(state);
        }

        // Without "default" the first state in the list is used; it exists because an empty list
        // was refused above.
        int defaultState = 0;
        if (l.TryGetProperty("default", out var d))
        {
            var dn = d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new FormatException($"{at}: \"default\" must be a state name");
            defaultState = IndexOf(states, dn);
            if (defaultState < 0) throw new FormatException($"{at}: \"default\" names no state \"{dn}\"");
        }

        // Read after all the states, so a transition may name a state listed anywhere in the
        // layer. File order is kept and matters: the animator takes the first transition that
        // fits.
        var transitions = new List<AnimatorTransition>();
        if (l.TryGetProperty("transitions", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) throw new FormatException($"{at}: \"transitions\" must be a list");
            int i = 0;
            foreach (var t in ts.EnumerateArray())
            {
                string tat = $"{at}, transition {i++}";
                if (t.ValueKind != JsonValueKind.Object) throw new FormatException($"{tat}: must be an object");
                // A missing "from" means any state, the same as "*", and is stored as -1.
                string from = Str(t, "from", tat) ?? "*";
                string to = Str(t, "to", tat) ?? throw new FormatException($"{tat}: needs \"to\"");
                string? trigger = Str(t, "trigger", tat);
                int fromIndex = from == "*" ? -1 : IndexOf(states, from);
                if (from != "*" && fromIndex < 0) throw new FormatException($"{tat}: \"from\" names no state \"{from}\"");
                int toIndex = IndexOf(states, to);
                if (toIndex < 0) throw new FormatException($"{tat}: \"to\" names no state \"{to}\"");
                // The animator takes a transition without a trigger only when its From equals the
                // playing state's index, which -1 never does, so such an entry would have no
                // effect.
                if (trigger == null && fromIndex < 0) throw new FormatException($"{tat}: a transition from any state needs a \"trigger\"");
                if (trigger is { Length: 0 }) throw new FormatException($"{tat}: \"trigger\" is empty");
                transitions.Add(new AnimatorTransition(fromIndex, toIndex, trigger));
            }
        }
        return new AnimatorLayer(name, states.ToArray(), transitions.ToArray(), defaultState);
    }

    /// <summary>
    /// Reads tracks before the length, because the length falls back on the latest key among them.
    /// </summary>
    private static AnimatorState ReadState(string at, JsonElement s, int index)
    {
        if (s.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: state {index} must be an object");
        string name = Str(s, "name", $"{at}, state {index}") ?? throw new FormatException($"{at}: state {index} needs a \"name\"");
        string sat = $"{at}, state \"{name}\"";
        // Absent means false. A JSON null counts as a wrong type here and throws.
        bool loop = s.TryGetProperty("loop", out var lp) && (lp.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? lp.GetBoolean() : throw new FormatException($"{sat}: \"loop\" must be true or false"));
        float speed = s.TryGetProperty("speed", out var sp) ? Num(sp, sat, "speed") : 1f;

        var tracks = new List<AnimationTrack>();
        float lastKey = 0;
        if (s.TryGetProperty("tracks", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) throw new FormatException($"{sat}: \"tracks\" must be a list");
            int i = 0;
            foreach (var t in ts.EnumerateArray())
            {
                var track = ReadTrack($"{sat}, track {i++}", t);
                // ReadTrack has checked the key order, so a track's last key is its latest. Tracks
                // ending at 1.5 and 2 give 2; with no tracks it stays 0.
                lastKey = MathF.Max(lastKey, track.Times[^1]);
                tracks.Add(track);
            }
        }

        var events = new List<AnimatorEvent>();
        if (s.TryGetProperty("events", out var es))
        {
            if (es.ValueKind != JsonValueKind.Array) throw new FormatException($"{sat}: \"events\" must be a list");
            int i = 0;
            foreach (var e in es.EnumerateArray())
            {
                string eat = $"{sat}, event {i++}";
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{eat}: must be an object");
                // An event without a time sits at 0, which still fires on entry at the start,
                // because the animator counts from just before the entry time.
                float time = e.TryGetProperty("time", out var et) ? Num(et, eat, "time") : 0f;
                string en = Str(e, "name", eat) ?? throw new FormatException($"{eat}: needs a \"name\"");
                events.Add(new AnimatorEvent(time, en));
            }
            // AnimatorState promises its events in time order, and the animator fires them in
            // array order, so the file may list them freely.
            events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }

        float length = s.TryGetProperty("length", out var len) ? Num(len, sat, "length") : lastKey;
        if (length < 0) throw new FormatException($"{sat}: \"length\" must not be negative");
        if (speed < 0) throw new FormatException($"{sat}: \"speed\" must not be negative");
        return new AnimatorState(name, length, loop, speed, tracks.ToArray(), events.ToArray());
    }

    /// <summary>
    /// Fills four parallel arrays, one slot per key. At least one key is required because sampling
    /// reads the first and last without checking.
    /// </summary>
    private static AnimationTrack ReadTrack(string at, JsonElement t)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: must be an object");
        string path = Str(t, "path", at) ?? "";
        string prop = Str(t, "property", at) ?? throw new FormatException($"{at}: needs a \"property\"");
        // Case is ignored here, so "Position" works too, while messages quote the spelling in the
        // file.
        AnimatedProperty property = prop.ToLowerInvariant() switch
        {
            "position" => AnimatedProperty.Position,
            "rotation" => AnimatedProperty.Rotation,
            "scale" => AnimatedProperty.Scale,
            "tint" or "color" => AnimatedProperty.Tint,
            "active" => AnimatedProperty.Active,
            _ => throw new FormatException($"{at}: \"property\" must be position, rotation, scale, tint or active, not \"{prop}\""),
        };
        string tat = $"{at} (\"{path}\" {prop})";
        if (!t.TryGetProperty("keys", out var ks) || ks.ValueKind != JsonValueKind.Array || ks.GetArrayLength() == 0)
            throw new FormatException($"{tat}: \"keys\" must be a list of at least one key");

        int n = ks.GetArrayLength();
        var times = new float[n];
        var values = new Vector4[n];
        var eases = new Ease[n];
        var stepped = new bool[n];
        int i = 0;
        foreach (var k in ks.EnumerateArray())
        {
            string kat = $"{tat}, key {i}";
            if (k.ValueKind != JsonValueKind.Object) throw new FormatException($"{kat}: must be an object");
            times[i] = k.TryGetProperty("time", out var kt) ? Num(kt, kat, "time") : 0f;
            // Sampling does a binary search over the times, so they must not fall. Equal times are
            // allowed and make a jump: with keys at 0, 1, 1, 2 the value runs towards the second
            // key until 1, then starts from the third.
            if (i > 0 && times[i] < times[i - 1]) throw new FormatException($"{kat}: keys must be in time order");
            if (!k.TryGetProperty("value", out var v)) throw new FormatException($"{kat}: needs a \"value\"");
            values[i] = ReadValue(property, v, kat);
            var easeName = Str(k, "ease", kat);
            // Ease names are case-sensitive. Without one the slot keeps the enum's zero value.
            if (easeName != null && !Enum.TryParse(easeName, false, out eases[i]))
                throw new FormatException($"{kat}: \"ease\" must be one of {string.Join(", ", Enum.GetNames<Ease>())}");
            // Active must hold its value: blended from 0 at time 0 to 1 at time 2, it would pass
            // the animator's 0.5 threshold at 1, a second early. For other properties anything but
            // a literal true means not stepped.
            stepped[i] = property == AnimatedProperty.Active || (k.TryGetProperty("stepped", out var st) && st.ValueKind == JsonValueKind.True);
            i++;
        }
        return new AnimationTrack(path, property, times, values, eases, stepped);
    }

    /// <summary>
    /// Packs each kind of value into one Vector4, using the slots that the animator's WritePose
    /// reads back for the same property; change both together. Unused slots are 0.
    /// </summary>
    private static Vector4 ReadValue(AnimatedProperty p, JsonElement v, string at)
    {
        switch (p)
        {
            case AnimatedProperty.Rotation:
                return new Vector4(Num(v, at, "value"), 0, 0, 0);
            case AnimatedProperty.Active:
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? new Vector4(v.GetBoolean() ? 1 : 0, 0, 0, 0)
                    : throw new FormatException($"{at}: \"value\" must be true or false");
            // One number scales both axes, so 2 becomes (2, 2). This guarded case has to stand
            // before the general Scale case, which accepts only a list.
            case AnimatedProperty.Scale when v.ValueKind == JsonValueKind.Number:
                float s = v.GetSingle();
                return new Vector4(s, s, 0, 0);
            case AnimatedProperty.Position:
            case AnimatedProperty.Scale:
            {
                var a = Floats(v, at, 2, 2);
                return new Vector4(a[0], a[1], 0, 0);
            }
            // Tint is what remains. A list is taken as it stands, with alpha 1 when only three
            // numbers are given: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            default:
            {
                if (v.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(v.GetString(), out var c) ? new Vector4(c.R, c.G, c.B, c.A)
                        : throw new FormatException($"{at}: \"{v.GetString()}\" is not a colour (#RRGGBB or #RRGGBBAA)");
                var a = Floats(v, at, 3, 4);
                return new Vector4(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1);
            }
        }
    }

    /// <summary>
    /// Both bounds are inclusive; equal bounds demand an exact count, and the message then names
    /// one number instead of a range.
    /// </summary>
    private static float[] Floats(JsonElement v, string at, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw new FormatException($"{at}: \"value\" must be a list of {min}{(max > min ? $" to {max}" : "")} numbers");
        var a = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var x in v.EnumerateArray()) a[i++] = Num(x, at, "value");
        return a;
    }

    /// <summary>
    /// Exact, case-sensitive match; -1 when no state has the name, which callers must turn into an
    /// error, since -1 in a transition's From means any state.
    /// </summary>
    private static int IndexOf(List<AnimatorState> states, string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// A missing key and a JSON null both give null, so callers choose with ?? between a default
    /// and an error. An empty string is returned as it is.
    /// </summary>
    private static string? Str(JsonElement o, string key, string at)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{at}: \"{key}\" must be a string");
    }

    /// <summary>
    /// Unlike Str, this refuses null, and it does not convert a quoted number such as "1".
    /// </summary>
    private static float Num(JsonElement v, string at, string key) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle()
        : throw new FormatException($"{at}: \"{key}\" must be a number, not {v.GetRawText().ToString(CultureInfo.InvariantCulture)}");
}
