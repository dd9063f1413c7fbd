using LittleFixes.Engine.Localization;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private LocalizationService? _localization;

    /// <summary>The interface language and its term table, made on first use.</summary>
    public LocalizationService Localization => _localization ??= new LocalizationService(this);
}
