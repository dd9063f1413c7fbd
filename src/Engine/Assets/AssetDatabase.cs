using System.Text.Json;

namespace LittleFixes.Engine.Assets;

/// <summary>Marks a type whose instances are shared assets: scene files name them by path, clones share them.</summary>
public interface IAssetMarker
{
}

/// <summary>An asset type that knows how to load itself from the app's assets by resource path.</summary>
public interface IAsset<TSelf> : IAssetMarker where TSelf : class, IAsset<TSelf>
{
    /// <summary>Loads the asset, or reports why not (through the database's log) and returns null.</summary>
    static abstract TSelf? LoadAsset(AssetDatabase assets, string path);
}

/// <summary>An asset with work of its own that a worker reading a file ahead does too (see <see cref="AssetDatabase.ReadAhead"/>).</summary>
public interface IReadAhead
{
    /// <summary>Any thread: what the asset would otherwise work out on the main thread when first used.</summary>
    void ReadAhead();
}

/// <summary>A text file of the assets, such as a list shipped with the app ("TextAsset/Items").</summary>
public sealed class TextAsset : IAsset<TextAsset>
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    public string Path { get; }
    public string Text { get; }

    public static TextAsset? LoadAsset(AssetDatabase assets, string path)
    {
        var text = assets.LoadText(path);
        return text == null ? null : new TextAsset(path, text);
    }
}

/// <summary>
/// The app's content, read from a folder. Resources are named by path without extension:
/// "Scenes/Menu" is Scenes/Menu.json, "Art/tree" is Art/tree.svg. Loads are cached;
/// a file that fails is reported once and stays missing.
/// </summary>
public sealed class AssetDatabase
{
    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".solution", "" };
    private readonly Dictionary<(Type, string), object?> _cache = new();
    // Held by every load, so a worker reading ahead (ReadAhead) and the main thread never meet in the cache.
    private readonly object _gate = new();
    // The templates being built, outermost first: a template met again on the way in includes itself.
    private readonly List<string> _templatesBuilding = new();
    private Runtime? _runtime;

    public AssetDatabase(string root) => Root = System.IO.Path.GetFullPath(root);

    public string Root { get; }
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("asset database has no runtime");
    internal Log Log => Runtime.Log;

    internal void Attach(Runtime runtime) => _runtime = runtime;

    /// <summary>The most an asset file may hold; the game's largest is well under 100 KiB.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>
    /// The file behind a resource path with one of the extensions, or null when there is none. Paths never
    /// leave the assets folder, by name or by where their links lead. A file that is there but cannot be an
    /// asset (a link out of the folder, a device, a named pipe, one over <see cref="MaxFileBytes"/>) throws
    /// <see cref="FileRefusedException"/>, an IOException whose message names the file and says why.
    /// </summary>
    public string? ResolveFile(string path, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path) || IsBadPath(path)) return null;
        foreach (var ext in extensions.Length == 0 ? TextExtensions : extensions)
        {
            string full;
            try { full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, path + ext)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
            if (!full.StartsWith(Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            var (kind, length) = RegularFile.Look(full);
            if (kind is RegularFile.Kind.Missing or RegularFile.Kind.Folder) continue;
            if (RegularFile.Refusal(kind, length, MaxFileBytes) is { } reason) throw new FileRefusedException(full, $"{full}: {reason}");
            if (!Inside(RegularFile.RealPath(full)))
                throw new FileRefusedException(full, $"{full}: it leads out of the assets folder {Root}");
            return full;
        }
        return null;
    }

    // The folder itself, its links resolved once it exists: a file inside it is one whose real path is under it.
    private string? _realRoot;

    private bool Inside(string? real)
    {
        if (real == null) return false;
        _realRoot ??= RegularFile.RealPath(Root);
        return _realRoot != null && real.StartsWith(_realRoot.TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// A resource path no file can have: a NUL or another character the file system refuses (an escaped
    /// "\u0000" in a content file, say). It names nothing, like a path that leaves the assets folder.
    /// </summary>
    public static bool IsBadPath(string path) =>
        path.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0;

    /// <summary>The text of a resource, or null (logged) when there is none.</summary>
    public string? LoadText(string path)
    {
        string? file = null;
        try
        {
            file = ResolveFile(path);
            if (file != null) return RegularFile.ReadAllText(file, MaxFileBytes);
        }
        catch (FileRefusedException e) when (file == null)
        {
            Log.Fault($"asset \"{path}\" is refused: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Fault($"asset {file} cannot be read: {e.Message}");
            return null;
        }
        Log.Error(IsBadPath(path) ? $"asset \"{path}\" is not a valid path" : $"asset \"{path}\" not found under {Root}");
        return null;
    }

    /// <summary>Loads a shared asset of type T by path; the same path gives the same instance.</summary>
    public T? Load<T>(string path) where T : class, IAsset<T>
    {
        lock (_gate) return LoadLocked<T>(path);
    }

    private T? LoadLocked<T>(string path) where T : class, IAsset<T>
    {
        var key = (typeof(T), path);
        if (_cache.TryGetValue(key, out var cached)) return (T?)cached;
        T? asset;
        try { asset = T.LoadAsset(this, path); }
        catch (Exception e)
        {
            Log.Fault($"{typeof(T).Name} \"{path}\" failed to load: {e.Message}");
            asset = null;
        }
        _cache[key] = asset;
        return asset;
    }

    /// <summary>Loads by a type known only at run time (scene files).</summary>
    public object? Load(Type type, string path) => Loaders.GetOrAdd(type, MakeLoader)(this, path);

    // Load<T> for a type known at run time, made once per type: a scene file names hundreds of assets.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<AssetDatabase, string, object?>> Loaders = new();

    private static Func<AssetDatabase, string, object?> MakeLoader(Type type) =>
        typeof(AssetDatabase).GetMethod(nameof(LoadBoxed), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type).CreateDelegate<Func<AssetDatabase, string, object?>>();

    private static object? LoadBoxed<T>(AssetDatabase assets, string path) where T : class, IAsset<T> => assets.Load<T>(path);

    /// <summary>The assets of type T loaded so far (failed loads left out).</summary>
    public List<T> Loaded<T>() where T : class
    {
        var loaded = new List<T>();
        lock (_gate)
            foreach (var (key, asset) in _cache)
                if (key.Item1 == typeof(T) && asset is T a) loaded.Add(a);
        return loaded;
    }

    /// <summary>Drops a cached asset so the next load reads it again.</summary>
    public void Forget<T>(string path)
    {
        lock (_gate) _cache.Remove((typeof(T), path));
    }

    /// <summary>
    /// Drops templates no longer wanted (a level played and gone), each with its scene file and the assets
    /// it names that no other file still held names, unless <paramref name="keep"/> holds on to one. Loading
    /// one again reads it again. Any thread: the files are looked through outside the lock, so a load on the
    /// main thread waits for no more than the cache's own changes. Returns how many entries went.
    /// </summary>
    public int ForgetTemplates(IEnumerable<string> paths, Func<object, bool> keep)
    {
        var files = new List<SceneFile>();
        var others = new HashSet<SceneFile>(ReferenceEqualityComparer.Instance);
        int n = 0;
        lock (_gate)
        {
            foreach (var path in paths)
            {
                if (_cache.TryGetValue((typeof(GameObject), path), out var t) && t != null && keep(t)) continue;
                if (_cache.Remove((typeof(GameObject), path))) n++;
                if (_cache.Remove((typeof(SceneFile), path), out var f) && f is SceneFile file) { files.Add(file); n++; }
            }
            if (files.Count == 0) return n;
            foreach (var asset in _cache.Values) if (asset is SceneFile other) others.Add(other);
        }
        var candidates = new List<(Type, string)>();
        // NOTE: keyed by strings: a set of (type, path) pairs is compiled on its first use, a frame's worth of time.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var other in others) Name(other, named);
        foreach (var file in files)
            foreach (var key in file.NamedAssets())
                if (!named.Contains(Key(key))) candidates.Add(key);
        lock (_gate)
        {
            // A file read meanwhile may name one of them too.
            foreach (var asset in _cache.Values)
                if (asset is SceneFile other && !others.Contains(other)) Name(other, named);
            foreach (var key in candidates)
                if (!named.Contains(Key(key)) && _cache.TryGetValue(key, out var asset) && !(asset != null && keep(asset)) && _cache.Remove(key)) n++;
        }
        return n;

        static string Key((Type Type, string Path) k) => k.Type.FullName + "|" + k.Path;
        static void Name(SceneFile file, HashSet<string> into)
        {
            foreach (var key in file.NamedAssets()) into.Add(Key(key));
        }
    }

    /// <summary>
    /// Reads a template or scene file and the assets its components name on a worker, so that building it
    /// later on the main thread finds them loaded (a level's skeleton takes a frame or more to read). The
    /// task ends when all are in the cache; what fails is reported as a load on the main thread would.
    /// </summary>
    public Task ReadAhead(string path) => Task.Run(() =>
    {
        if (LoadSceneFile(path) is not { } file) return;
        foreach (var (type, asset) in file.NamedAssets())
            if (Load(type, asset) is IReadAhead work) work.ReadAhead();
    });

    /// <summary>A template: an object tree outside every scene, to be cloned with Instantiate.</summary>
    public GameObject? LoadTemplate(string path)
    {
        lock (_gate) return LoadTemplateLocked(path);
    }

    private GameObject? LoadTemplateLocked(string path)
    {
        var key = (typeof(GameObject), path);
        if (_cache.TryGetValue(key, out var cached)) return (GameObject?)cached;
        int at = _templatesBuilding.IndexOf(path);
        if (at >= 0) throw TemplateCycle(at, path);
        GameObject? root = null;
        var file = LoadSceneFile(path);
        if (file != null)
        {
            _templatesBuilding.Add(path);
            try { root = file.BuildTemplate(Runtime); }
            // A cycle is reported once, by its first template, with the whole chain; the ones inside it stay quiet.
            catch (SceneFileException e) when (!e.IsTemplateCycle || e.CycleStart == path)
            {
                Log.Fault(e.Message);
            }
            finally
            {
                _templatesBuilding.RemoveAt(_templatesBuilding.Count - 1);
                _cache[key] = root;
            }
        }
        _cache[key] = root;
        return root;
    }

    private SceneFileException TemplateCycle(int start, string path)
    {
        var chain = new List<string>();
        for (int i = start; i < _templatesBuilding.Count; i++) chain.Add(FileName(_templatesBuilding[i]));
        chain.Add(FileName(path));
        string first = ResolveFile(path, ".json") ?? path;
        return new SceneFileException($"{first}: templates include each other: {string.Join(" -> ", chain)}")
        {
            IsTemplateCycle = true,
            CycleStart = path,
        };
    }

    private string FileName(string path) =>
        ResolveFile(path, ".json") is { } f ? System.IO.Path.GetRelativePath(Root, f) : path;

    /// <summary>Parses a scene or template file; a broken one is reported with the file and the fault.</summary>
    public SceneFile? LoadSceneFile(string path)
    {
        lock (_gate) return LoadSceneFileLocked(path);
    }

    private SceneFile? LoadSceneFileLocked(string path)
    {
        var key = (typeof(SceneFile), path);
        if (_cache.TryGetValue(key, out var cached)) return (SceneFile?)cached;
        SceneFile? result = null;
        string? file = null;
        try
        {
            file = ResolveFile(path, ".json");
            if (file == null) Log.Error(IsBadPath(path) ? $"scene file \"{path}\" is not a valid path" : $"scene file \"{path}\" not found under {Root}");
            else result = SceneFile.Parse(this, path, file, JsonText.ReadFile(file, MaxFileBytes));
        }
        catch (SceneFileException e) { Log.Fault(e.Message); }
        catch (JsonException e) { Log.Fault($"{file}: not valid JSON: {e.Message}"); }
        catch (FileRefusedException e) when (file == null) { Log.Fault($"scene file \"{path}\" is refused: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Fault($"{file}: cannot be read: {e.Message}"); }
        _cache[key] = result;
        return result;
    }
}
