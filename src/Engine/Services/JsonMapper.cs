namespace LittleFixes.Engine;

/// <summary>What reading does with a key the record does not define.</summary>
public enum UnknownKeys { Skip, Refuse }

/// <summary>A JSON text that does not fit the record it is read into; the message says which key and why.</summary>
public sealed class JsonMappingException(string message) : Exception(message)
{
}
