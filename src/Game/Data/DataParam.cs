using System.Text.Json.Nodes;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Run-wide values that nothing saves: the storage key, the ad pacing clocks and counters, the remote
/// switches and the level catalogue in use. Every launch starts from the defaults.
/// </summary>
public sealed class DataParam
{
    public static string SAVEDATA = "savedata";
    /// <summary>Where an unreadable save record's text is kept before a fresh record replaces it.</summary>
    public static string SAVEDATA_BAD => SAVEDATA + ".bad";
    public static DateTime beginShowInter;
    public static DateTime lastShowInter;
    public static float timeDelayShowAds;
    public static bool ShowOpenAds;
    public static int countShowInter;
    public static int levelHintOrSkip;
    public static int countShowVideo;
    private static string path = "";
    private static TextAsset? textAsset;
    public static CreateLevel createLevel = new();
    public static bool warningInternetRunTime;
    public static bool on_hint_button;
    public static string wwwLevel = "";
    private static JsonNode? json;
    private static bool jsonError;
    public static bool loaddonelevel;

    static DataParam() => Reset();

    /// <summary>Puts every value back to its launch default (a new run of the app).</summary>
    public static void Reset()
    {
        SAVEDATA = "savedata";
        beginShowInter = default;
        lastShowInter = default;
        timeDelayShowAds = 25f;
        ShowOpenAds = false;
        countShowInter = 0;
        levelHintOrSkip = 0;
        countShowVideo = 0;
        path = "";
        textAsset = null;
        createLevel = new CreateLevel();
        warningInternetRunTime = false;
        on_hint_button = true;
        wwwLevel = "";
        json = null;
        jsonError = false;
        loaddonelevel = false;
    }

    /// <summary>
    /// Chooses the catalogue: the remote reply when it arrived and reads as a catalogue, else the local
    /// one. A remote text that failed once is ignored for the rest of the run.
    /// </summary>
    public static void LoadInfoLevel(Runtime runtime)
    {
        var log = runtime.Log;
        if (!string.IsNullOrEmpty(wwwLevel) && wwwLevel != "[]")
        {
            try
            {
                // Checked as it is parsed: a reply with bytes that do not decode is refused here, not at its first use.
                json = JsonText.ParseNode(wwwLevel);
                log.Info("json: " + (json?.ToJsonString() ?? "null"));
            }
            catch (System.Text.Json.JsonException e)
            {
                if (!jsonError) log.Error($"remote level catalogue is not valid JSON ({e.Message}); using the local one");
                jsonError = true;
            }
            if (!jsonError)
            {
                log.Marker("ko  loi");
                try
                {
                    createLevel = Whole(JsonMapper.FromJson<CreateLevel>(json?.ToJsonString() ?? "null", UnknownKeys.Refuse));
                    loaddonelevel = true;
                    return;
                }
                catch (JsonMappingException e)
                {
                    log.Fault($"remote level catalogue refused: {e.Message}");
                    jsonError = true;
                }
            }
            log.Marker("loi");
        }
        ReadFromLocal(runtime);
    }

    private static void ReadFromLocal(Runtime runtime)
    {
        path = "Level";
        textAsset = runtime.Assets.Load<TextAsset>("TextAsset/" + path);
        if (textAsset == null) return;
        path = textAsset.Text;
        if (!string.IsNullOrEmpty(path) && path != "[]")
        {
            var read = ReadCatalogue(runtime, textAsset.Path, path);
            if (read != null) createLevel = read;
        }
        createLevel.version = "ver" + runtime.AppVersion;
        runtime.Log.Marker("=======Load info level from local");
        loaddonelevel = true;
    }

    // NOTE: the mapper keeps a JSON null as null; a catalogue without its version, its rows or one of its rows would
    // break every level load later, so it is refused like any other catalogue that does not fit.
    private static CreateLevel Whole(CreateLevel read)
    {
        if (read.version == null || read.info == null || read.info.Contains(null!))
            throw new JsonMappingException("\"version\", \"info\" and every row must be present, not null");
        return read;
    }

    /// <summary>Reads a catalogue text; a broken one is reported with its source and yields null.</summary>
    internal static CreateLevel? ReadCatalogue(Runtime runtime, string source, string text)
    {
        try
        {
            return Whole(JsonMapper.FromJson<CreateLevel>(text, UnknownKeys.Refuse));
        }
        catch (JsonMappingException e)
        {
            runtime.Log.Error($"level catalogue {source}: {e.Message}");
            return null;
        }
    }
}
