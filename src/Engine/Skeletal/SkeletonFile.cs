/*
 * Turns the text of a skeleton file into a SkeletonData by parsing it and walking the JSON tree
 * from the top. Read owns the parsed document, and ReadRoot builds bones, slots, attachments and
 * animations in that order, since later stages look up names made by earlier ones. The helpers at
 * the bottom check single values and are handed the path of the field, such as bones[2].parent, so
 * a failure can say where it happened. The first broken rule throws a SkeletonFileException, which
 * unwinds to Read and becomes one log line and a null result.
 */
using System.Text.Json;

namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// Reads our skeleton JSON (docs/skeleton-format.md) into <see cref="SkeletonData"/>. Every rule is checked
/// at load: a file that breaks one is refused with a single message naming the file and the field.
/// </summary>
internal sealed class SkeletonFile
{
    /// <summary>
    /// The lists from here on name the keys each kind of object may hold. A key added to the format
    /// must be added here as well as read below, or CheckKeys refuses files that use it.
    /// </summary>
    private static readonly string[] TopKeys = { "bones", "slots", "attachments", "animations" };
    private static readonly string[] BoneKeys = { "name", "parent", "x", "y", "rotation", "scaleX", "scaleY" };
    private static readonly string[] SlotKeys = { "name", "bone", "attachment", "color" };
    private static readonly string[] AttachmentKeys = { "image", "x", "y", "rotation", "scaleX", "scaleY", "width", "height" };
    private static readonly string[] AnimationKeys = { "duration", "bones", "slots", "events" };
    /// <summary>
    /// ReadAnimation tests for "rotate" and "scale" and takes what is left as "translate", so a
    /// name added here without its own branch there would be read as a translation.
    /// </summary>
    private static readonly string[] BoneTimelineKeys = { "rotate", "translate", "scale" };
    /// <summary>
    /// As with bones, the reader tests only for "color" and takes the other name as "attachment".
    /// </summary>
    private static readonly string[] SlotTimelineKeys = { "color", "attachment" };
    private static readonly string[] RotateKeyKeys = { "time", "value", "curve" };
    private static readonly string[] VectorKeyKeys = { "time", "x", "y", "curve" };
    private static readonly string[] ColorKeyKeys = { "time", "color", "curve" };
    /// <summary>
    /// No "curve" here: an attachment key switches images, so there is nothing to ease between.
    /// </summary>
    private static readonly string[] AttachmentKeyKeys = { "time", "name" };
    private static readonly string[] EventKeys = { "time", "name", "int", "float", "string" };

    /// <summary>
    /// Gives the sprite for an image path as written in the file; null means there is no such image
    /// and fails the load in ReadAttachment.
    /// </summary>
    private readonly Func<string, Sprite?> _loadSprite;

    private SkeletonFile(Func<string, Sprite?> loadSprite) => _loadSprite = loadSprite;

    /// <summary>Reads a skeleton whose images come from the assets ("Art/" + image).</summary>
    public static SkeletonData? Read(string name, string file, string json, AssetDatabase assets, Log log) =>
        Read(name, file, json, image => assets.ResolveFile("Art/" + image, ".svg") == null ? null : assets.Load<Sprite>("Art/" + image), log);

    /// <summary>Reads a skeleton; <paramref name="loadSprite"/> gives the sprite for an image path or null when there is none.</summary>
    public static SkeletonData? Read(string name, string file, string json, Func<string, Sprite?> loadSprite, Log log)
    {
        try
        {
            // The elements read from the document are valid only until it is disposed on leaving
            // this block, so ReadRoot must copy out the strings and numbers it keeps and store no
            // JsonElement in its result.
            using var doc = JsonText.Parse(json, JsonText.ContentOptions);
            return new SkeletonFile(loadSprite).ReadRoot(name, doc.RootElement);
        }
        catch (SkeletonFileException e)
        {
            log.Error($"skeleton {file}: {e.Field}: {e.Message}");
        }
        catch (JsonException e)
        {
            log.Error($"skeleton {file}: not valid JSON: {e.Message}");
        }
        // Reached only after one of the two errors above was logged. Nothing half-built gets out,
        // as the data exists only as a local of ReadRoot until it is complete.
        return null;
    }

    private SkeletonData ReadRoot(string name, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail("(top level)", "must be an object");
        // Unknown keys are refused, not skipped, so a misspelt "animation" is reported instead of
        // quietly giving a skeleton that never moves.
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(TopKeys, p.Name) < 0) throw Fail(p.Name, $"is not a known key (known: {string.Join(", ", TopKeys)})");

        if (!root.TryGetProperty("bones", out var bonesEl)) throw Fail("bones", "is missing");
        if (bonesEl.ValueKind != JsonValueKind.Array || bonesEl.GetArrayLength() == 0) throw Fail("bones", "must be a list of at least one bone");
        var bones = new List<BoneData>();
        foreach (var b in bonesEl.EnumerateArray())
        {
            // The count of bones read so far is also the position of this one in the list, so the
            // message points at the right entry.
            string field = $"bones[{bones.Count}]";
            Object(b, field);
            CheckKeys(b, field, BoneKeys);
            string boneName = String(Required(b, "name", field), field + ".name");
            if (bones.Exists(x => x.Name == boneName)) throw Fail(field + ".name", $"a second bone named \"{boneName}\"");
            BoneData? parent = null;
            if (b.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
            {
                string parentName = String(p, field + ".parent");
                // Only bones already read are searched, so a bone cannot name itself or a later
                // one. That rules out cycles and lets code that walks the array in order handle
                // each parent before its children.
                parent = bones.Find(x => x.Name == parentName)
                         ?? throw Fail(field + ".parent", $"no bone \"{parentName}\" listed before this one (parents come first)");
            }
            // Index must equal the position in the final array, because timelines refer to a bone
            // by this number alone. Scale falls back to 1 and the rest to 0, so a bone with only a
            // name sits unchanged on its parent.
            bones.Add(new BoneData(bones.Count, boneName, parent)
            {
                X = Number(b, "x", field, 0f),
                Y = Number(b, "y", field, 0f),
                Rotation = Number(b, "rotation", field, 0f),
                ScaleX = Number(b, "scaleX", field, 1f),
                ScaleY = Number(b, "scaleY", field, 1f),
            });
        }

        var slots = new List<SlotData>();
        // A slot names its setup attachment before any attachment has been read, so the name waits
        // here with its field path and is resolved once they all exist.
        var setupNames = new List<(SlotData slot, string name, string field)>();
        if (root.TryGetProperty("slots", out var slotsEl))
        {
            if (slotsEl.ValueKind != JsonValueKind.Array) throw Fail("slots", "must be a list");
            foreach (var s in slotsEl.EnumerateArray())
            {
                string field = $"slots[{slots.Count}]";
                Object(s, field);
                CheckKeys(s, field, SlotKeys);
                string slotName = String(Required(s, "name", field), field + ".name");
                if (slots.Exists(x => x.Name == slotName)) throw Fail(field + ".name", $"a second slot named \"{slotName}\"");
                string boneName = String(Required(s, "bone", field), field + ".bone");
                var bone = bones.Find(x => x.Name == boneName) ?? throw Fail(field + ".bone", $"no bone \"{boneName}\"");
                var slot = new SlotData(slots.Count, slotName, bone);
                if (s.TryGetProperty("color", out var c)) slot.Color = ColorValue(c, field + ".color");
                // An explicit null means the same as leaving the key out: the slot starts empty.
                if (s.TryGetProperty("attachment", out var a) && a.ValueKind != JsonValueKind.Null)
                    setupNames.Add((slot, String(a, field + ".attachment"), field + ".attachment"));
                slots.Add(slot);
            }
        }

        if (root.TryGetProperty("attachments", out var attsEl))
        {
            Object(attsEl, "attachments");
            foreach (var perSlot in attsEl.EnumerateObject())
            {
                string field = $"attachments.{perSlot.Name}";
                var slot = slots.Find(x => x.Name == perSlot.Name) ?? throw Fail(field, $"no slot \"{perSlot.Name}\"");
                Object(perSlot.Value, field);
                foreach (var att in perSlot.Value.EnumerateObject())
                    slot.AddAttachment(ReadAttachment(att.Name, att.Value, $"{field}.{att.Name}"));
            }
        }
        // Runs even when the file has no "attachments" section, so a slot that names an attachment
        // is then refused instead of being left empty.
        foreach (var (slot, attName, field) in setupNames)
            slot.SetupAttachment = slot.FindAttachment(attName) ?? throw Fail(field, $"slot \"{slot.Name}\" has no attachment \"{attName}\"");

        // The data has to exist before its animations, because ReadAnimation finds bones and slots
        // through it and each Animation is given it. SetAnimations below then fills the lookup by
        // name.
        var data = new SkeletonData(name, bones.ToArray(), slots.ToArray());
        var animations = new List<Animation>();
        if (root.TryGetProperty("animations", out var animsEl))
        {
            Object(animsEl, "animations");
            foreach (var a in animsEl.EnumerateObject())
                animations.Add(ReadAnimation(data, a.Name, a.Value, $"animations.{a.Name}"));
        }
        data.SetAnimations(animations.ToArray());
        return data;
    }

    private ImageAttachment ReadAttachment(string name, JsonElement e, string field)
    {
        Object(e, field);
        CheckKeys(e, field, AttachmentKeys);
        string image = String(Required(e, "image", field), field + ".image");
        var sprite = _loadSprite(image) ?? throw Fail(field + ".image", $"no image Art/{image}.svg");
        // A missing size stays null, and the sprite keeps its own. A given one must be above 0 and
        // combines with the scale: a sprite 200 wide with width 50 and scaleX 2 is drawn at 2 * 50
        // / 200 = 0.5 of its size.
        float? width = e.TryGetProperty("width", out _) ? Positive(e, "width", field) : null;
        float? height = e.TryGetProperty("height", out _) ? Positive(e, "height", field) : null;
        return new ImageAttachment(name, sprite, Number(e, "x", field, 0f), Number(e, "y", field, 0f), Number(e, "rotation", field, 0f),
            Number(e, "scaleX", field, 1f), Number(e, "scaleY", field, 1f), width, height);
    }

    /// <summary>
    /// Reads the bone timelines, then the slot timelines, then the events, while lastTime follows
    /// the latest moment seen in them. That moment is the default duration and the least one the
    /// file may state.
    /// </summary>
    private Animation ReadAnimation(SkeletonData data, string name, JsonElement e, string field)
    {
        Object(e, field);
        CheckKeys(e, field, AnimationKeys);
        var timelines = new List<Timeline>();
        float lastTime = 0f;

        if (e.TryGetProperty("bones", out var bonesEl))
        {
            Object(bonesEl, field + ".bones");
            foreach (var b in bonesEl.EnumerateObject())
            {
                string bf = $"{field}.bones.{b.Name}";
                var bone = data.FindBone(b.Name) ?? throw Fail(bf, $"no bone \"{b.Name}\"");
                Object(b.Value, bf);
                CheckKeys(b.Value, bf, BoneTimelineKeys);
                foreach (var tl in b.Value.EnumerateObject())
                {
                    string tf = $"{bf}.{tl.Name}";
                    var keys = Keys(tl.Value, tf);
                    int n = keys.Count;
                    // Parallel arrays: entry i of times, curves and the value arrays all belong to
                    // key i.
                    var times = new float[n];
                    var curves = new KeyCurve[n];
                    if (tl.Name == "rotate")
                    {
                        var values = new float[n];
                        for (int i = 0; i < n; i++)
                        {
                            string kf = $"{tf}[{i}]";
                            CheckKeys(keys[i], kf, RotateKeyKeys);
                            values[i] = Number(keys[i], "value", kf, 0f);
                            ReadTimeAndCurve(keys[i], kf, times, curves, i);
                        }
                        timelines.Add(new RotateTimeline(bone.Index, times, curves, values));
                    }
                    else
                    {
                        // What an axis left out of a key gets: 1 leaves a scale unchanged and 0 a
                        // translation. A scale key with only x = 2 therefore reads as (2, 1), not
                        // (2, 0), which would flatten the bone.
                        float fallback = tl.Name == "scale" ? 1f : 0f;
                        var xs = new float[n];
                        var ys = new float[n];
                        for (int i = 0; i < n; i++)
                        {
                            string kf = $"{tf}[{i}]";
                            CheckKeys(keys[i], kf, VectorKeyKeys);
                            xs[i] = Number(keys[i], "x", kf, fallback);
                            ys[i] = Number(keys[i], "y", kf, fallback);
                            ReadTimeAndCurve(keys[i], kf, times, curves, i);
                        }
                        timelines.Add(tl.Name == "scale"
                            ? new ScaleTimeline(bone.Index, times, curves, xs, ys)
                            : new TranslateTimeline(bone.Index, times, curves, xs, ys));
                    }
                    // Keys guarantees at least one key and ReadTimeAndCurve keeps the times from
                    // falling, so the last entry exists and is the largest.
                    lastTime = MathF.Max(lastTime, times[n - 1]);
                }
            }
        }

        if (e.TryGetProperty("slots", out var slotsEl))
        {
            Object(slotsEl, field + ".slots");
            foreach (var s in slotsEl.EnumerateObject())
            {
                string sf = $"{field}.slots.{s.Name}";
                var slot = data.FindSlot(s.Name) ?? throw Fail(sf, $"no slot \"{s.Name}\"");
                Object(s.Value, sf);
                CheckKeys(s.Value, sf, SlotTimelineKeys);
                foreach (var tl in s.Value.EnumerateObject())
                {
                    string tf = $"{sf}.{tl.Name}";
                    var keys = Keys(tl.Value, tf);
                    int n = keys.Count;
                    var times = new float[n];
                    var curves = new KeyCurve[n];
                    if (tl.Name == "color")
                    {
                        var colors = new Color[n];
                        for (int i = 0; i < n; i++)
                        {
                            string kf = $"{tf}[{i}]";
                            CheckKeys(keys[i], kf, ColorKeyKeys);
                            colors[i] = ColorValue(Required(keys[i], "color", kf), kf + ".color");
                            ReadTimeAndCurve(keys[i], kf, times, curves, i);
                        }
                        timelines.Add(new ColorTimeline(slot.Index, times, curves, colors));
                    }
                    else
                    {
                        // An entry left null is a key that shows no attachment.
                        var attachments = new ImageAttachment?[n];
                        for (int i = 0; i < n; i++)
                        {
                            string kf = $"{tf}[{i}]";
                            CheckKeys(keys[i], kf, AttachmentKeyKeys);
                            // The key must be present even to hide the image, so a forgotten name
                            // is an error while a written null is a choice.
                            var nameEl = Required(keys[i], "name", kf);
                            if (nameEl.ValueKind != JsonValueKind.Null)
                            {
                                string an = String(nameEl, kf + ".name");
                                attachments[i] = slot.FindAttachment(an) ?? throw Fail(kf + ".name", $"slot \"{slot.Name}\" has no attachment \"{an}\"");
                            }
                            // Called for the time and its order check. "curve" is not an allowed
                            // key here, so the curves come out linear and are not passed to the
                            // timeline.
                            ReadTimeAndCurve(keys[i], kf, times, curves, i);
                        }
                        timelines.Add(new AttachmentTimeline(slot.Index, times, attachments));
                    }
                    lastTime = MathF.Max(lastTime, times[n - 1]);
                }
            }
        }

        var events = new List<EventData>();
        if (e.TryGetProperty("events", out var eventsEl))
        {
            if (eventsEl.ValueKind != JsonValueKind.Array) throw Fail(field + ".events", "must be a list");
            foreach (var ev in eventsEl.EnumerateArray())
            {
                string ef = $"{field}.events[{events.Count}]";
                Object(ev, ef);
                CheckKeys(ev, ef, EventKeys);
                string evName = String(Required(ev, "name", ef), ef + ".name");
                if (evName.Length == 0) throw Fail(ef + ".name", "must not be empty");
                float time = Time(ev, ef);
                int intValue = 0;
                // A missing value leaves 0. TryGetInt32 turns down fractions and numbers beyond 32
                // bits, so 1.5 and 3000000000 both end in this error.
                if (ev.TryGetProperty("int", out var iv) && !(iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out intValue)))
                    throw Fail(ef + ".int", "must be a whole number");
                float floatValue = Number(ev, "float", ef, 0f);
                string stringValue = ev.TryGetProperty("string", out var sv) ? String(sv, ef + ".string") : "";
                events.Add(new EventData(evName, time, intValue, floatValue, stringValue));
                // Events may be listed in any order, so each one is compared, unlike the timelines
                // where the last key is enough.
                lastTime = MathF.Max(lastTime, time);
            }
        }
        // A stable sort: events at one time fire in the order the file lists them.
        var sorted = events.OrderBy(x => x.Time).ToArray();

        float duration = lastTime;
        // With the last key at 0.5 and an event at 0.8, the duration is 0.8 by default. A stated
        // 1.2 holds the final pose time for longer, and a stated 0.6 is refused because the event
        // would lie past the end. An animation with no keys, events or duration lasts 0 seconds.
        if (e.TryGetProperty("duration", out _))
        {
            duration = Number(e, "duration", field, 0f);
            if (duration < lastTime) throw Fail(field + ".duration", $"{duration} is shorter than its last key or event at {lastTime}");
        }
        return new Animation(data, name, duration, timelines.ToArray(), sorted);
    }

    /// <summary>
    /// Copies the keys into a list so callers can size their arrays and index them. The list is
    /// never empty and holds only objects, which the callers rely on when they take the last time
    /// and look up properties.
    /// </summary>
    private List<JsonElement> Keys(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw Fail(field, "must be a list of at least one key");
        var keys = new List<JsonElement>();
        foreach (var k in e.EnumerateArray())
        {
            Object(k, $"{field}[{keys.Count}]");
            keys.Add(k);
        }
        return keys;
    }

    private void ReadTimeAndCurve(JsonElement key, string field, float[] times, KeyCurve[] curves, int i)
    {
        times[i] = Time(key, field);
        // Equal times are allowed: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4 is refused at the third
        // key. The check reads entry i - 1, so callers must fill the arrays from index 0 upwards.
        if (i > 0 && times[i] < times[i - 1]) throw Fail(field + ".time", $"{times[i]} comes before the key before it at {times[i - 1]}");
        curves[i] = key.TryGetProperty("curve", out var c) ? Curve(c, field + ".curve") : KeyCurve.Linear;
    }

    /// <summary>
    /// Accepts a name or four control numbers. An unknown name or a list of another length falls
    /// through to the single error at the end.
    /// </summary>
    private KeyCurve Curve(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "linear": return KeyCurve.Linear;
                case "stepped": return KeyCurve.Stepped;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            var v = new float[4];
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                // A number too large for a float reads as infinity, which the finite test catches.
                if (x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle())) throw Fail(field, "bezier control points must be numbers");
                v[i++] = x.GetSingle();
            }
            // With both x values in 0..1 the curve never turns back in time, so each moment has
            // one value. The y values are left free, so a curve may overshoot, as with [0.3, 1.5,
            // 0.7, 1].
            if (v[0] < 0 || v[0] > 1 || v[2] < 0 || v[2] > 1) throw Fail(field, "bezier control x values must lie within 0..1");
            return KeyCurve.Bezier(v[0], v[1], v[2], v[3]);
        }
        throw Fail(field, "must be \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2]");
    }

    /// <summary>
    /// A key or event without a time counts as being at 0.
    /// </summary>
    private float Time(JsonElement e, string field)
    {
        float t = Number(e, "time", field, 0f);
        if (t < 0) throw Fail(field + ".time", "must not be negative");
        return t;
    }

    /// <summary>
    /// The fallback of 0 makes a missing key fail as well, so callers with an optional value must
    /// test that it is there first.
    /// </summary>
    private float Positive(JsonElement e, string key, string field)
    {
        float v = Number(e, key, field, 0f);
        if (v <= 0) throw Fail(field + "." + key, "must be greater than 0");
        return v;
    }

    /// <summary>
    /// The fallback covers only a missing key. A key that is present with null, text or a number
    /// beyond the range of a float, such as 1e39, is an error.
    /// </summary>
    private float Number(JsonElement e, string key, string field, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw Fail(field + "." + key, "must be a number");
        return v.GetSingle();
    }

    private string String(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(field, "must be a string");

    private Color ColorValue(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c) ? c : throw Fail(field, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>
    /// Call this before looking up or listing properties: JsonElement throws
    /// InvalidOperationException when asked for those on anything but an object, and Read does not
    /// catch that type.
    /// </summary>
    private void Object(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object");
    }

    /// <summary>
    /// Checks only that the key is there. Its value may still be null or of the wrong kind, which
    /// is left to the caller.
    /// </summary>
    private JsonElement Required(JsonElement e, string key, string field) =>
        e.TryGetProperty(key, out var v) ? v : throw Fail(field + "." + key, "is missing");

    private void CheckKeys(JsonElement e, string field, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw Fail(field + "." + p.Name, $"is not a known key (known: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions and the compiler knows the path ends there.
    /// </summary>
    private static SkeletonFileException Fail(string field, string message) => new(field, message);
}

/// <summary>A rule of the skeleton format broken at one field.</summary>
internal sealed class SkeletonFileException(string field, string message) : Exception(message)
{
    /// <summary>
    /// Path from the top of the file to the offending value, such as
    /// animations.walk.bones.arm.rotate[1].time; Read puts it before the message in the log.
    /// </summary>
    public string Field { get; } = field;
}
