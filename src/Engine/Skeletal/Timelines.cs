namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// Keys of one property over an animation's time, sorted by time. Before the first key the first key's value
/// holds, after the last key the last one's; between two keys the earlier key's curve eases toward the later.
/// </summary>
public abstract class Timeline
{
    private protected Timeline(float[] times, KeyCurve[] curves)
    {
        Times = times;
        Curves = curves;
    }

    public float[] Times { get; }
    /// <summary>The easing from each key toward the next (the last key's is never used).</summary>
    public KeyCurve[] Curves { get; }

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The last key at or before the time (0 before the first), and the eased progress toward the next.</summary>
    protected float Locate(float time, out int key)
    {
        var times = Times;
        int last = times.Length - 1;
        if (time <= times[0]) { key = 0; return 0f; }
        if (time >= times[last]) { key = last; return 0f; }
        int lo = 0, hi = last;
        // Find the largest key whose time is at or before `time`; times[lo] <= time < times[hi] holds throughout.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        key = lo;
        float span = times[lo + 1] - times[lo];
        return Curves[lo].Ease((time - times[lo]) / span);
    }

    /// <summary>The index of the last key at or before the time, or -1 before the first key.</summary>
    protected int KeyAtOrBefore(float time)
    {
        var times = Times;
        if (time < times[0]) return -1;
        int lo = 0, hi = times.Length;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>Turns a bone: each key is degrees added to the bone's setup rotation.</summary>
internal sealed class RotateTimeline : Timeline
{
    private readonly float[] _degrees;

    internal RotateTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] degrees) : base(times, curves)
    {
        BoneIndex = boneIndex;
        _degrees = degrees;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        float p = Locate(time, out int k);
        float v = _degrees[k];
        if (p != 0f) v += (_degrees[k + 1] - v) * p;
        bone.Rotation = bone.Data.Rotation + v;
    }
}

/// <summary>A bone timeline whose keys are pairs of numbers (an offset, a scale).</summary>
internal abstract class BoneVectorTimeline : Timeline
{
    private readonly float[] _x, _y;

    private protected BoneVectorTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] x, float[] y) : base(times, curves)
    {
        BoneIndex = boneIndex;
        _x = x;
        _y = y;
    }

    public int BoneIndex { get; }

    /// <summary>The pair at a time, eased between the keys around it.</summary>
    protected (float x, float y) Sample(float time)
    {
        float p = Locate(time, out int k);
        float x = _x[k], y = _y[k];
        if (p != 0f)
        {
            x += (_x[k + 1] - x) * p;
            y += (_y[k + 1] - y) * p;
        }
        return (x, y);
    }
}

/// <summary>Moves a bone: each key is an offset in world units from the bone's setup position.</summary>
internal sealed class TranslateTimeline : BoneVectorTimeline
{
    internal TranslateTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] x, float[] y) : base(boneIndex, times, curves, x, y) { }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (x, y) = Sample(time);
        bone.X = bone.Data.X + x;
        bone.Y = bone.Data.Y + y;
    }
}

/// <summary>Stretches a bone: each key multiplies the bone's setup scale.</summary>
internal sealed class ScaleTimeline : BoneVectorTimeline
{
    internal ScaleTimeline(int boneIndex, float[] times, KeyCurve[] curves, float[] x, float[] y) : base(boneIndex, times, curves, x, y) { }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (x, y) = Sample(time);
        bone.ScaleX = bone.Data.ScaleX * x;
        bone.ScaleY = bone.Data.ScaleY * y;
    }
}

/// <summary>Tints a slot: each key is the slot's whole colour, alpha included.</summary>
internal sealed class ColorTimeline : Timeline
{
    private readonly Color[] _colors;

    internal ColorTimeline(int slotIndex, float[] times, KeyCurve[] curves, Color[] colors) : base(times, curves)
    {
        SlotIndex = slotIndex;
        _colors = colors;
    }

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        float p = Locate(time, out int k);
        skeleton.Slots[SlotIndex].Color = p == 0f ? _colors[k] : Color.Lerp(_colors[k], _colors[k + 1], p);
    }
}

/// <summary>
/// Switches a slot's image: each key names an attachment of the slot, or none. Keys always step. Before the
/// first key the slot keeps what it shows, so an image set from code lasts until the animation's first key.
/// </summary>
internal sealed class AttachmentTimeline : Timeline
{
    private readonly ImageAttachment?[] _attachments;

    internal AttachmentTimeline(int slotIndex, float[] times, ImageAttachment?[] attachments) : base(times, new KeyCurve[times.Length])
    {
        SlotIndex = slotIndex;
        _attachments = attachments;
    }

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        int k = KeyAtOrBefore(time);
        if (k >= 0) skeleton.Slots[SlotIndex].Attachment = _attachments[k];
    }
}
