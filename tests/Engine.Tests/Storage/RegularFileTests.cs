/*
 * Checks which paths RegularFile agrees to read and the reason it gives for the others. Refusal
 * returns that reason as text, or null for a readable file, while the read methods throw it as the
 * message of a FileRefusedException. The tests use real files, a symbolic link and a named pipe in
 * a temporary folder, and they need a Unix-like system for /dev/zero and mkfifo.
 */
using System.Diagnostics;
using System.Text;

namespace LittleFixes.Engine.Tests.Storage;

/// <summary>Reading a file from outside: regular files up to their bound, links followed; devices, pipes and folders refused unread.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Byte i holds the value i, so a read that is shifted or cut short compares unequal.
    /// </summary>
    private string Bytes(string name, int count)
    {
        string path = _folder.File(name);
        File.WriteAllBytes(path, Enumerable.Range(0, count).Select(i => (byte)i).ToArray());
        return path;
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(99, null)]
    [InlineData(100, null)]
    [InlineData(101, "it is larger than the 100-byte limit (101 bytes)")]
    public void A_regular_file_is_read_whole_up_to_its_bound_and_refused_one_byte_past_it(int size, string? refusal)
    {
        string path = Bytes("f", size);

        Assert.Equal(refusal, RegularFile.Refusal(path, 100));
        if (refusal == null) Assert.Equal(File.ReadAllBytes(path), RegularFile.ReadAllBytes(path, 100));
        else Assert.Equal(refusal, Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, 100)).Message);
    }

    [Fact]
    public void What_is_no_regular_file_is_refused_without_a_read_and_a_link_is_followed()
    {
        Assert.Equal("it is a folder, not a file", RegularFile.Refusal(_folder.Path, 100));
        // This device never runs out of bytes, so the refusal must come from its kind and not from
        // reaching the bound.
        Assert.Equal("it is a device, not a regular file", Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes("/dev/zero", 1 << 20)).Message);
        Assert.Equal("there is no such file", RegularFile.Refusal(_folder.File("none"), 100));
        // A missing file is the exception to the shared wording: Refusal describes it, but a read
        // throws FileNotFoundException.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_folder.File("none"), 100));

        string target = Bytes("target", 10);
        string link = _folder.File("link");
        File.CreateSymbolicLink(link, target);
        // The bound equals the target's 10 bytes, so the read passes only if the size is taken
        // from the file behind the link.
        Assert.Equal(File.ReadAllBytes(target), RegularFile.ReadAllBytes(link, 10));
        Assert.Equal(target, RegularFile.RealPath(link));
        Assert.Null(RegularFile.RealPath(_folder.File("none")));
    }

    [Fact]
    public async Task A_named_pipe_is_refused_unopened_unless_pipes_are_allowed_and_then_read_to_the_bound()
    {
        string pipe = _folder.File("pipe");
        using (var mk = Process.Start("mkfifo", pipe)) await mk.WaitForExitAsync();
        Assert.Equal(RegularFile.Kind.Pipe, RegularFile.Look(pipe).Kind);
        // Opening a pipe to read blocks until someone opens it to write, and nobody does here, so
        // a refusal that opened it first would hang.
        Assert.Equal("it is a named pipe, not a regular file", Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(pipe, 100)).Message);

        // The writer needs its own task, because each end of a pipe waits in its open for the
        // other.
        var writer = Task.Run(() => File.WriteAllText(pipe, "wait 1\nstate\n"));
        Assert.Equal("wait 1\nstate\n", RegularFile.ReadAllText(pipe, 100, pipeAllowed: true));
        await writer.WaitAsync(TimeSpan.FromSeconds(10));

        // The reader gives up after its 100-byte bound, which can break the pipe under the
        // 300-byte write, so the IOException is expected. The message names no actual size, as a
        // pipe has no length to ask for.
        var flood = Task.Run(() => { try { File.WriteAllBytes(pipe, new byte[300]); } catch (IOException) { } });
        Assert.Equal("it is larger than the 100-byte limit", Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(pipe, 100, pipeAllowed: true)).Message);
        await flood.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Text_drops_its_byte_order_mark()
    {
        string path = _folder.File("t");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Zoë")]);

        Assert.Equal("Zoë", RegularFile.ReadAllText(path, 100));
    }

    /// <summary>
    /// A unit is used only when it divides the size evenly: 1536 bytes are 1.5 KiB, so they stay in
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(16L << 20, "16 MiB")]
    [InlineData(64L << 10, "64 KiB")]
    [InlineData(100L, "100-byte")]
    [InlineData(1536L, "1536-byte")]
    public void Sizes_are_named_in_the_largest_whole_unit(long bytes, string name) => Assert.Equal(name, RegularFile.Size(bytes));
}
