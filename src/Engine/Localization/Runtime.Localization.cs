namespace LittleFixes.Engine;

public sealed partial class Runtime
{
    private Localization? _localization;

    /// <summary>The interface language and its term table, made on first use.</summary>
    public Localization Localization => _localization ??= new Localization(this);
}
