namespace LittleFixes.Engine.Assets;

/// <summary>A scene or template file that breaks its rules; the message names the file, the object path and the field.</summary>
internal sealed class SceneFileException(string message) : Exception(message)
{
    /// <summary>Templates that include each other; the message names the chain of files.</summary>
    public bool IsTemplateCycle { get; init; }

    /// <summary>The template the cycle starts and ends with, which reports it.</summary>
    internal string? CycleStart { get; init; }
}
