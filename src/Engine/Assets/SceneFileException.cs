namespace LittleFixes.Engine.Assets;

/// <summary>A scene or template file that breaks its rules; the message names the file, the object path and the field.</summary>
public sealed class SceneFileException(string message) : Exception(message)
{
}
