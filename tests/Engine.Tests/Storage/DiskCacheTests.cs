/*
 * Exercises DiskCache on real files in a temporary folder. The key test compares hashes of split
 * parts; the others write an entry, then damage its file directly or read it as another type, and
 * expect null instead of an exception.
 */
namespace LittleFixes.Engine.Tests.Storage;

/// <summary>The cache folder's keys and entries: what is made of other parts never shares a key, and a file changed in any byte reads as missing.</summary>
public sealed class DiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's entries.
    /// </summary>
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The first two pairs join to the same letters once the bars are dropped. "a|" splits into "a"
    /// and an empty part, so an empty part must count too, and the last pair shows that order does.
    /// </summary>
    [Theory]
    [InlineData("pic|12|34", "pic|123|4")]
    [InlineData("ab|c", "a|bc")]
    [InlineData("a", "a|")]
    [InlineData("a|b", "b|a")]
    public void Parts_that_run_together_the_same_still_make_different_keys(string one, string other)
    {
        string a = DiskCache.Key(one.Split('|')), b = DiskCache.Key(other.Split('|'));
        Assert.NotEqual(a, b);
        Assert.Equal(a, DiskCache.Key(one.Split('|')));
        Assert.Matches("^[0-9a-f]{64}$", a);
    }

    // 13 bytes: one whole 8-byte word of the checksum and a tail of five.
    private static readonly byte[] Body = "a red balloon"u8.ToArray();

    /// <summary>
    /// Returns the entry's path, which relies on the cache storing it as folder, section, then key
    /// with no extension.
    /// </summary>
    private string Written(DiskCache cache)
    {
        cache.Write("art", "k", Body);
        return Path.Combine(cache.Directory, "art", "k");
    }

    [Fact]
    public void An_entry_changed_in_any_one_byte_of_its_header_or_body_reads_as_missing()
    {
        var cache = new DiskCache(_folder.Path, new RecordingLog());
        string file = Written(cache);
        var good = File.ReadAllBytes(file);
        // A 16-byte header precedes the 13 bytes of body, 29 in all.
        Assert.Equal(16 + Body.Length, good.Length);
        Assert.Equal(Body, cache.Read("art", "k"));

        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            // Flipping one bit guarantees a different byte, and each round starts from a clean
            // copy, so just one byte is wrong at a time.
            bad[i] ^= 0x20;
            File.WriteAllBytes(file, bad);
            Assert.True(cache.Read("art", "k") == null, $"byte {i} changed");
        }
    }

    [Fact]
    public void An_entry_cut_short_at_any_length_or_grown_reads_as_missing_without_a_throw()
    {
        var cache = new DiskCache(_folder.Path, new RecordingLog());
        string file = Written(cache);
        var good = File.ReadAllBytes(file);

        // Covers the empty file, a partial header, the header alone at 16 bytes and each partial
        // body up to 28.
        for (int n = 0; n < good.Length; n++)
        {
            File.WriteAllBytes(file, good[..n]);
            Assert.True(cache.Read("art", "k") == null, $"cut to {n} bytes");
        }
        File.WriteAllBytes(file, [.. good, 0]);
        Assert.Null(cache.Read("art", "k"));
        Assert.Null(cache.Read("art", "none"));
    }

    [Fact]
    public void Values_read_back_as_they_were_written_and_bytes_that_are_no_whole_number_of_them_read_as_missing()
    {
        var cache = new DiskCache(_folder.Path, new RecordingLog());
        float[] samples = { 0f, 0.5f, -1f, 0.25f };
        cache.Write("sounds", "k", System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
        Assert.Equal(samples, cache.Read<float>("sounds", "k"));
        Written(cache);
        // 13 bytes are three floats and one byte over, so the read gives null, while the same
        // entry still reads whole as bytes.
        Assert.Null(cache.Read<float>("art", "k"));
        Assert.Equal(Body, cache.Read<byte>("art", "k"));
    }
}
