using System.Numerics;

namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with their current local values and world
/// matrices, and slots with the attachment and colour they show now. World matrices are in skeleton space
/// (the skeleton's root at the origin); the drawing component maps that into the scene.
/// </summary>
public sealed class Skeleton
{
    private readonly Log? _log;

    public Skeleton(SkeletonData data, Log? log = null)
    {
        Data = data;
        _log = log;
        Bones = new Bone[data.Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, bd.Parent == null ? null : Bones[bd.Parent.Index]);
        }
        Slots = new Slot[data.Slots.Length];
        for (int i = 0; i < Slots.Length; i++) Slots[i] = new Slot(data.Slots[i], Bones[data.Slots[i].Bone.Index]);
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    /// <summary>Parents before children, as in the data.</summary>
    public Bone[] Bones { get; }
    /// <summary>In draw order, back to front.</summary>
    public Slot[] Slots { get; }
    /// <summary>Multiplies every slot's colour when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name)
    {
        for (int i = 0; i < Bones.Length; i++) if (Bones[i].Data.Name == name) return Bones[i];
        return null;
    }

    public Slot? FindSlot(string name)
    {
        for (int i = 0; i < Slots.Length; i++) if (Slots[i].Data.Name == name) return Slots[i];
        return null;
    }

    /// <summary>
    /// Shows the named attachment of the slot, or empties the slot for null. An unknown slot or attachment is
    /// reported and nothing changes.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            _log?.Error($"skeleton {Data.Name}: no slot \"{slotName}\" to set attachment \"{attachmentName}\" on");
            return false;
        }
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return true;
        }
        var a = slot.Data.FindAttachment(attachmentName);
        if (a == null)
        {
            _log?.Error($"skeleton {Data.Name}: slot \"{slotName}\" has no attachment \"{attachmentName}\"");
            return false;
        }
        slot.Attachment = a;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < Slots.Length; i++) Slots[i].SetToSetupPose();
    }

    /// <summary>Recomputes every bone's world matrix from the local values, parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].UpdateWorldTransform();
    }
}

/// <summary>A bone's current pose; the animation writes the local values, the world matrix follows from its parents.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    /// <summary>Bone space to skeleton space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;
    public Vector2 WorldPosition => WorldMatrix.Translation;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorldTransform()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY)
                    * Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad)
                    * Matrix3x2.CreateTranslation(X, Y);
        WorldMatrix = Parent == null ? local : local * Parent.WorldMatrix;
    }
}

/// <summary>A slot's current state: the attachment it shows (or none) and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Color Color { get; set; }
    public ImageAttachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.SetupAttachment;
    }
}
