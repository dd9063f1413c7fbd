using System.Numerics;

namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// A skeleton as authored: its bones, slots, attachments and animations, read from
/// Assets/Skeletons/name.json (resource path "Skeletons/name"; the format is in docs/skeleton-format.md).
/// One SkeletonData is shared by every skeleton drawn from it; each <see cref="Skeleton"/> holds its own pose.
/// </summary>
public sealed class SkeletonData : IAsset<SkeletonData>, IReadAhead
{
    private readonly Dictionary<string, Animation> _animationsByName = new(StringComparer.Ordinal);

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
    }

    /// <summary>A skeleton with no bones, used where none was given so callers never meet a null.</summary>
    public static SkeletonData Empty { get; } = new("(none)", Array.Empty<BoneData>(), Array.Empty<SlotData>());

    /// <summary>The resource path it was read from, used in messages.</summary>
    public string Name { get; }
    /// <summary>Bones in file order; a parent always comes before its children.</summary>
    public BoneData[] Bones { get; }
    /// <summary>Slots in draw order, back to front.</summary>
    public SlotData[] Slots { get; }
    public Animation[] Animations { get; private set; } = Array.Empty<Animation>();

    internal void SetAnimations(Animation[] animations)
    {
        Animations = animations;
        _animationsByName.Clear();
        for (int i = 0; i < animations.Length; i++) _animationsByName[animations[i].Name] = animations[i];
    }

    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    private bool _scalesKnown;

    /// <summary>
    /// Works out, once, how large each attachment is drawn relative to the skeleton: in the set-up pose and
    /// at its largest over every animation (sampled 30 times a second), as sprite units to skeleton units.
    /// Images are rasterised at the largest ahead of time and never below the set-up size, so a piece
    /// that pops in from nothing is rasterised once, not again at every step of its growth.
    /// </summary>
    internal void EnsureAttachmentScales()
    {
        if (Volatile.Read(ref _scalesKnown)) return;
        // NOTE: a worker reading the next level ahead works them out too; the second comer waits for the first.
        lock (_scalesGate)
        {
            if (_scalesKnown) return;
            MeasureAttachments();
            Volatile.Write(ref _scalesKnown, true);
        }
    }

    private readonly object _scalesGate = new();

    // Read ahead on a worker: the largest sizes take a frame or more to sample for a long skeleton.
    void IReadAhead.ReadAhead() => EnsureAttachmentScales();

    private void MeasureAttachments()
    {
        var skeleton = new Skeleton(this);
        Measure(skeleton, setup: true);
        foreach (var animation in Animations)
        {
            int samples = System.Math.Clamp((int)MathF.Ceiling(animation.Duration * 30f), 1, 900);
            for (int i = 0; i <= samples; i++)
            {
                skeleton.SetToSetupPose();
                animation.Apply(skeleton, animation.Duration * i / samples);
                skeleton.UpdateWorldTransform();
                Measure(skeleton, setup: false);
            }
        }
    }

    // Every attachment a slot can show, placed on the slot's bone as posed now.
    private void Measure(Skeleton skeleton, bool setup)
    {
        foreach (var slot in skeleton.Slots)
            foreach (var attachment in slot.Data.Attachments.Values)
            {
                float scale = MathF.Sqrt(MathF.Abs((attachment.LocalMatrix * slot.Bone.WorldMatrix).GetDeterminant()));
                if (!float.IsFinite(scale)) continue;
                if (setup) attachment.SetupScale = scale;
                attachment.MaxScale = MathF.Max(attachment.MaxScale, scale);
            }
    }

    public BoneData? FindBone(string name)
    {
        for (int i = 0; i < Bones.Length; i++) if (Bones[i].Name == name) return Bones[i];
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        for (int i = 0; i < Slots.Length; i++) if (Slots[i].Name == name) return Slots[i];
        return null;
    }

    public static SkeletonData? LoadAsset(AssetDatabase assets, string path)
    {
        var file = assets.ResolveFile(path, ".json");
        if (file == null)
        {
            assets.Runtime.Log.Error($"skeleton \"{path}\": no file {path}.json under {assets.Root}");
            return null;
        }
        string text;
        try { text = JsonText.ReadFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            assets.Runtime.Log.Error($"skeleton {file} cannot be read: {e.Message}");
            return null;
        }
        catch (System.Text.Json.JsonException e)
        {
            assets.Runtime.Log.Error($"skeleton {file}: not valid JSON: {e.Message}");
            return null;
        }
        return SkeletonFile.Read(path, file, text, assets, assets.Runtime.Log);
    }
}

/// <summary>A bone's name, parent and setup pose: position in world units, rotation in degrees (counter-clockwise), scale.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;
}

/// <summary>A slot: a place on a bone where one attachment at a time is drawn, with its setup colour and attachment.</summary>
public sealed class SlotData
{
    private readonly Dictionary<string, ImageAttachment> _attachments = new(StringComparer.Ordinal);

    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; internal set; } = Color.White;
    /// <summary>The attachment shown in the setup pose, or null for an empty slot.</summary>
    public ImageAttachment? SetupAttachment { get; internal set; }
    public IReadOnlyDictionary<string, ImageAttachment> Attachments => _attachments;

    public ImageAttachment? FindAttachment(string name) => _attachments.GetValueOrDefault(name);

    internal void AddAttachment(ImageAttachment a) => _attachments[a.Name] = a;
}

/// <summary>
/// An image a slot can show: a sprite placed on the slot's bone by an offset, rotation and scale. A width
/// or height, when given, stretches the sprite to that many world units.
/// </summary>
public sealed class ImageAttachment
{
    internal ImageAttachment(string name, Sprite sprite, float x, float y, float rotation, float scaleX, float scaleY, float? width, float? height)
    {
        Name = name;
        Sprite = sprite;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        float sx = scaleX * (width is { } w && sprite.Size.X > 0 ? w / sprite.Size.X : 1f);
        float sy = scaleY * (height is { } h && sprite.Size.Y > 0 ? h / sprite.Size.Y : 1f);
        LocalMatrix = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(x, y);
    }

    public string Name { get; }
    public Sprite Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>Sprite space to bone space, size override included.</summary>
    public Matrix3x2 LocalMatrix { get; }

    /// <summary>Sprite units to skeleton units in the set-up pose, and the most over every animation (see <see cref="SkeletonData.EnsureAttachmentScales"/>).</summary>
    internal float SetupScale, MaxScale;
}

/// <summary>A named event at a time of an animation, with the values the author gave it.</summary>
public sealed class EventData
{
    internal EventData(string name, float time, int intValue, float floatValue, string stringValue)
    {
        Name = name;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public string Name { get; }
    /// <summary>Seconds from the start of the animation.</summary>
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string String { get; }

    public override string ToString() => Name;
}
