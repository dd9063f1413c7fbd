using LittleFixes.Engine.Animation;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private Tweens? _tweens;

    /// <summary>
    /// The running tweens of this runtime, made on first use. The runtime's tick steps them each frame
    /// after the event system, so a tween a click starts moves in the frame of the click.
    /// </summary>
    public Tweens Tweens => _tweens ??= new Tweens(this);
}
