namespace LittleFixes.Engine;

/// <summary>The game's log: an ordinary channel and an error channel, both switchable off as one.</summary>
public class Log
{
    public bool Enabled { get; set; } = true;

    public virtual void Info(string message)
    {
        if (Enabled) Console.WriteLine(message);
    }

    public virtual void Error(string message)
    {
        if (Enabled) Console.Error.WriteLine(message);
    }
}
