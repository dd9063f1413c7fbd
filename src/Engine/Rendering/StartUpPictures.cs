using System.Globalization;
using System.Text;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// The pictures a window start's first frame drew, each with its pixel size, kept in the disk cache under
/// the first scene and the window size asked for. The next start with the same scene and size reads those
/// pictures' pixels on workers while the window opens (<see cref="ReadAhead"/>), so its first frame only
/// makes their textures; a picture drawn at another size this time makes its own pixels, as without it.
/// </summary>
public sealed class StartUpPictures(string scene, int width, int height)
{
    private const string CacheKind = "startup";
    private string? _kept;

    private string Key => DiskCache.Key(scene, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Starts reading, on workers, the pixels of every loaded picture the last such start drew first, at the
    /// size it drew them. Any thread, so long as nothing else uses the runtime meanwhile; nothing without a cache.
    /// </summary>
    public void ReadAhead(Runtime runtime)
    {
        if (runtime.Cache is not { } cache || cache.Read(CacheKind, Key) is not { } bytes) return;
        string kept;
        try { kept = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return; }
        _kept = kept;
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in runtime.Assets.Loaded<Sprite>()) byName.TryAdd(sprite.Name, sprite);
        foreach (var line in kept.Split('\n'))
        {
            // "width height name": the name last, as it may hold spaces.
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && byName.TryGetValue(parts[2], out var sprite))
                sprite.ReadAhead(w, h);
        }
    }

    /// <summary>
    /// After the first frame, on the main thread: keeps which pictures it drew and at what size, written on a
    /// worker (the task returned), unless the cache holds that already.
    /// </summary>
    public Task Remember(Runtime runtime)
    {
        if (runtime.Cache is not { } cache) return Task.CompletedTask;
        var drawn = new List<string>();
        foreach (var sprite in runtime.Assets.Loaded<Sprite>())
            if (sprite.DrawnSize is var (w, h) && !sprite.Name.Contains('\n'))
                drawn.Add(string.Create(CultureInfo.InvariantCulture, $"{w} {h} {sprite.Name}"));
        drawn.Sort(StringComparer.Ordinal);
        string text = string.Join('\n', drawn);
        if (text == _kept) return Task.CompletedTask;
        _kept = text;
        string key = Key;
        return Task.Run(() => cache.Write(CacheKind, key, Encoding.UTF8.GetBytes(text)));
    }
}
