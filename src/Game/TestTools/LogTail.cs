namespace LittleFixes.Game;

/// <summary>The last lines of a log file that is still being written, read without getting in its way.</summary>
public static class LogTail
{
    /// <summary>Up to <paramref name="count"/> last lines of <paramref name="file"/>; one line saying why when it cannot be read.</summary>
    public static List<string> Read(string? file, int count)
    {
        var lines = new Queue<string>(count);
        if (file == null) return ["(this run keeps no game.log)"];
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
            {
                if (lines.Count == count) lines.Dequeue();
                lines.Enqueue(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [$"({file} cannot be read: {e.Message})"];
        }
        return [.. lines];
    }
}
