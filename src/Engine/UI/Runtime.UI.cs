namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private UI.EventSystem? _eventSystem;

    /// <summary>
    /// The interface's pointer routing; made when first asked for (the first live canvas asks). The
    /// runtime's tick routes the pointer through it first thing each frame, before the tweens.
    /// </summary>
    public UI.EventSystem EventSystem => _eventSystem ??= new UI.EventSystem(this);

    /// <summary>The event system if a canvas (or anything) has made one.</summary>
    public UI.EventSystem? EventSystemIfAny => _eventSystem;
}
