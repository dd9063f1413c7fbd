namespace LittleFixes.Engine.UI;

/// <summary>
/// The faces a game ships for its interface, listed in <c>Fonts/fonts.json</c> of its assets:
/// <c>{"regular": ["Face-Regular.ttf", ...], "bold": ["Face-Bold.ttf", ...]}</c>, first choice first.
/// A letter the first face lacks is drawn with the next one that has it (a face per script), and a
/// letter none has with the machine's font. Without the file (or with no readable face in it) the
/// interface falls back to the machine's font, as before a game shipped any.
/// </summary>
public static class InterfaceFonts
{
    /// <summary>The list of faces, under the assets folder.</summary>
    public const string ListFile = "Fonts/fonts";

    private sealed class FaceList
    {
        public string[] regular = Array.Empty<string>();
        public string[] bold = Array.Empty<string>();
    }

    /// <summary>The regular and bold chains (the machine's font found through <paramref name="cache"/> as their last resort), or null when the assets list none (the reason is logged when the file is there but unusable).</summary>
    public static (FontFace Regular, FontFace Bold)? Load(AssetDatabase assets, Log log, DiskCache? cache = null)
    {
        string? file;
        try { file = assets.ResolveFile(ListFile, ".json"); }
        catch (IOException e)
        {
            log.Error($"font list: {e.Message}; the interface uses the machine's font");
            return null;
        }
        if (file == null) return null;
        FaceList list;
        try
        {
            if (!JsonMapper.TryFromJson<FaceList>(File.ReadAllText(file), out var read, out var error, UnknownKeys.Refuse))
            {
                log.Error($"font list {file}: {error}; the interface uses the machine's font");
                return null;
            }
            list = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"font list {file} cannot be read: {e.Message}; the interface uses the machine's font");
            return null;
        }
        var regular = Chain(assets, file, list.regular, log, cache);
        if (regular == null)
        {
            log.Error($"font list {file}: no readable face under \"regular\"; the interface uses the machine's font");
            return null;
        }
        return (regular, Chain(assets, file, list.bold, log, cache) ?? regular);
    }

    // The first readable face, with the readable ones after it as its fallbacks and the machine's font last.
    private static FontFace? Chain(AssetDatabase assets, string listFile, string[] names, Log log, DiskCache? cache)
    {
        var faces = new List<string>();
        foreach (var name in names)
        {
            string? path;
            try { path = assets.ResolveFile("Fonts/" + name, ""); }
            catch (IOException) { path = null; } // a device, a pipe or a file too big: not a face
            var face = path == null ? null : new FontFace(path);
            if (face is { MeasuresFromFile: true }) faces.Add(path!);
            else log.Error($"font list {listFile}: \"{name}\" is not a readable font file under Fonts/; left out");
        }
        if (faces.Count == 0) return null;
        var fallbacks = faces.Skip(1).Select(p => new FontFace(p));
        return new FontFace(faces[0], fallbacks) { LastResort = () => FontFace.Installed(cache) };
    }
}
