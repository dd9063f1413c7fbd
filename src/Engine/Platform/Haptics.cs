namespace LittleFixes.Engine.Platform;

/// <summary>
/// The phone's vibration motor. The desktop has none, so a medium impact is written to the log
/// ("haptic: medium impact") and counted, which is also how tests see that it happened.
/// </summary>
public sealed class Haptics
{
    private readonly Runtime _runtime;

    internal Haptics(Runtime runtime) => _runtime = runtime;

    /// <summary>Off, nothing vibrates (and nothing is written).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Impacts given since the start.</summary>
    public int ImpactCount { get; private set; }

    public void MediumImpact()
    {
        if (!Enabled) return;
        ImpactCount++;
        _runtime.Log.Info("haptic: medium impact");
    }
}
