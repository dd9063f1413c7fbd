using System.Numerics;
using System.Text.Json;

namespace LittleFixes.Engine.Hosting;

/// <summary>Finds where to press for <c>click NAME</c>: the screen point, or why there is none.</summary>
public delegate bool ClickTargetFinder(Runtime runtime, string name, out Vector2 screenPoint, out string error);

/// <summary>
/// What the game lends the script runner: its own fields for the state line, how a name becomes a place
/// on screen for click, and where call looks for classes. The engine knows no interface toolkit and no
/// game rule, so all three come from the game.
/// </summary>
public sealed class ScriptHooks
{
    /// <summary>Writes the game's own properties into the state line, after the engine's.</summary>
    public Action<Runtime, Utf8JsonWriter>? WriteState { get; set; }

    /// <summary>Resolves click NAME; without one, click fails with a clear reason.</summary>
    public ClickTargetFinder? FindClickTarget { get; set; }

    /// <summary>Finds a class by name for call; the default searches the app's loaded assemblies.</summary>
    public Func<string, IReadOnlyList<Type>> FindTypes { get; set; } = ScriptCall.FindLoadedTypes;
}
