using System.Text.Json;

namespace LittleFixes.Engine.Tests.Storage;

/// <summary>The JSON-lines event file: whole lines only, one old file past the size limit, and a folder that cannot be written.</summary>
public sealed class JsonLinesFileTests : IDisposable
{
    private readonly TestFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private static bool Write(JsonLinesFile file, int n) =>
        file.Write(n, static (w, i) =>
        {
            w.WriteString("name", "event" + i);
            w.WriteNumber("n", i);
        });

    private static int[] Numbers(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToArray() : [];

    [Fact]
    public async Task Two_writers_of_one_file_append_whole_lines_and_lose_none()
    {
        // Two copies of the game on one folder: each has the file open and writes as fast as it can.
        const int Each = 2000;
        var path = Path.Combine(_folder.Path, "analytics.jsonl");
        var writers = new[] { 0, Each }.Select(first => Task.Run(() =>
        {
            using var file = new JsonLinesFile(_folder.Path, "analytics.jsonl", _log);
            for (int i = first; i < first + Each; i++) Assert.True(Write(file, i));
        })).ToArray();
        await Task.WhenAll(writers);

        var numbers = Numbers(path);
        Assert.Equal(Enumerable.Range(0, 2 * Each), numbers.Order());
        // Each writer's own records stay in the order it wrote them.
        Assert.Equal(Enumerable.Range(0, Each), numbers.Where(n => n < Each));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Past_its_limit_the_file_starts_afresh_keeping_one_old_file_of_whole_lines()
    {
        using var file = new JsonLinesFile(_folder.Path, "events.jsonl", _log, maxBytes: 100);
        for (int i = 0; i < 20; i++) Assert.True(Write(file, i));

        var current = Numbers(file.FilePath);
        var previous = Numbers(file.PreviousPath);
        Assert.EndsWith("events.prev.jsonl", file.PreviousPath);
        Assert.True(new FileInfo(file.FilePath).Length <= 100);
        Assert.True(new FileInfo(file.PreviousPath).Length <= 100);
        // The newest records, in order, with nothing lost between the two files.
        Assert.Equal(Enumerable.Range(20 - previous.Length - current.Length, previous.Length + current.Length), previous.Concat(current));
        Assert.Equal(19, current[^1]);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Each_record_is_on_disk_once_written_and_a_torn_last_line_is_closed_first()
    {
        File.WriteAllText(_folder.File("events.jsonl"), "{\"n\":0}\n{\"n\":1");
        using var file = new JsonLinesFile(_folder.Path, "events.jsonl", _log);
        Write(file, 2);

        // Read while the file is still open: nothing waits in a buffer.
        using var reader = new StreamReader(new FileStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal(["{\"n\":0}", "{\"n\":1", "{\"name\":\"event2\",\"n\":2}"], reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_line_and_the_file_recovers_when_it_can()
    {
        string blocked = _folder.File("data");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var file = new JsonLinesFile(blocked, "events.jsonl", _log);
        for (int i = 0; i < 3; i++) Assert.False(Write(file, i));
        Assert.Single(_log.Errors);
        Assert.StartsWith(Path.Combine(blocked, "events.jsonl") + " cannot be written (", _log.Errors[0]);

        File.Delete(blocked);
        Assert.True(Write(file, 3));
        Assert.Equal([3], Numbers(file.FilePath));
        Assert.Single(_log.Errors);
    }
}
