namespace LittleFixes.Game;

/// <summary>The four ways a step is solved.</summary>
public enum typePlay
{
    Drag = 0,
    Draw = 1,
    Erase = 2,
    Click = 3,
}

/// <summary>Drag variants: onto a target, out of an area, or on a rope.</summary>
public enum typeDrag
{
    Normal = 0,
    OutOf = 1,
    LineRenderer = 2,
}

/// <summary>Whether a rope is laid out at the grab and cleared once the piece is home again.</summary>
public enum TypeLinerenderer
{
    OnePoint = 0,
    TwoPoint = 1,
}

/// <summary>A step object's success notification (drag and draw kinds).</summary>
public delegate void ToNextStep();

/// <summary>A press on a step object.</summary>
public delegate void MouseDown_d();

/// <summary>Level objects to show or hide, after a delay, when a step succeeds.</summary>
public sealed class Obj_Enable_Disable
{
    public enum Status
    {
        Show = 0,
        Hide = 1,
    }

    public ObjChild[] Obj_child_ = Array.Empty<ObjChild>();
    public float timeWait;
}

/// <summary>One entry of a delayed list: an index into the level's interactable objects and what to do with it.</summary>
public sealed class ObjChild
{
    public int index;
    public Obj_Enable_Disable.Status Status_;
}
