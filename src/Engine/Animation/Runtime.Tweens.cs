using LittleFixes.Engine.Animation;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private Tweens? _tweens;

    /// <summary>The running tweens of this runtime, made on first use.</summary>
    public Tweens Tweens => _tweens ??= new Tweens(this);
}
