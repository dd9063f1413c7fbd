namespace LittleFixes.Game.App;

/// <summary>
/// How the window draws, set in the settings files like any component ({ "DisplaySettings": { "multisampling": true } }).
/// Read once before the window opens; no scene holds one.
/// </summary>
public sealed class DisplaySettings : Component
{
    /// <summary>
    /// 4x multisampling. Off: the art is pictures whose edges are already smoothed when rasterised, so
    /// multisampling only softens the few plain shapes (strokes, rounded bars), and under a software GL it
    /// makes every frame about 2.5 times as dear.
    /// </summary>
    public bool multisampling;

    /// <summary>The values the settings give, on a component that belongs to no object.</summary>
    public static DisplaySettings From(SettingsOverrides settings)
    {
        var display = new DisplaySettings();
        settings.Apply(display);
        return display;
    }
}
