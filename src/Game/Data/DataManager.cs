using System.Collections;
using System.Text.Json.Nodes;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Owns the save record for the whole run: loads it once at start-up, asks for the remote level
/// catalogue, and writes the record to the store whenever the app loses focus (and only then).
/// </summary>
public sealed class DataManager : Component
{
    /// <summary>The developer's build: key W wins a level and the log's debug lines are written. Off for players.</summary>
    public bool enableDebug;
    public SaveData saveData = new();
    public static DataManager? instance;
    public string urlLevelAndroid = "";
    public string urlLevelIOS = "";
    public string devAndroid = "";
    public string devkeyIos = "";
    public string appID = "";
    [NotSerialized] public string strDataLoadPref = "";
    [NotSerialized] public JsonNode? jData;
    [NotSerialized] public string urlLevel = "";
    [NotSerialized] public HttpRequest? wwwLevel;
    [NotSerialized] public string tempsaveData = "";

    protected override void Awake()
    {
        if (!RunLongInstance.Claim(ref instance, this)) return;
        Time.TargetFrameRate = 300;
        // A player's build still writes the log's ordinary and error lines: game.log is what a bug report carries.
        Log.DebugEnabled = enableDebug;
        Input.MultiTouchEnabled = false;
        EngineCulture.UseGameCulture();
        Runtime.FocusChanged -= OnFocusChanged;
        Runtime.FocusChanged += OnFocusChanged;
        LoadAllData();
    }

    protected override void Start()
    {
        if (instance != this) return;
        urlLevel = urlLevelAndroid;
        wwwLevel = Runtime.Http.Get(urlLevel);
        StartRoutine(WaitForRequestLevel(wwwLevel));
    }

    protected override void OnDestroy()
    {
        Runtime.FocusChanged -= OnFocusChanged;
        if (instance == this) instance = null;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused && instance == this) SaveData();
    }

    private void LoadAllData()
    {
        // The pacing clocks start with the run whatever the stored record holds.
        var now = Runtime.Clock.Now;
        DataParam.lastShowInter = now;
        DataParam.beginShowInter = now;
        LoadData(Runtime.Prefs.GetString(DataParam.SAVEDATA, ""));
    }

    private void LoadData(string value)
    {
        saveData = new SaveData();
        ReadPlayer(value);
    }

    private void ReadPlayer(string value)
    {
        strDataLoadPref = value;
        if (string.IsNullOrEmpty(value) || value == "[]") return;
        try
        {
            jData = JsonText.ParseNode(value);
        }
        catch (System.Text.Json.JsonException e)
        {
            KeepAside(value, $"is not JSON, starting fresh: {e.Message}");
            return;
        }
        if (jData == null) return;
        try
        {
            saveData = JsonMapper.FromJson<SaveData>(jData.ToJsonString(), UnknownKeys.Skip);
        }
        catch (JsonMappingException e)
        {
            KeepAside(value, $"does not fit the record, starting fresh: {e.Message}");
        }
    }

    // The next save writes the fresh record over the unreadable one, so its text is kept under a key of its
    // own first: whatever the player had earned can still be mended by hand.
    private void KeepAside(string value, string what)
    {
        Runtime.Prefs.SetString(DataParam.SAVEDATA_BAD, value);
        Log.Fault($"saved progress (\"{DataParam.SAVEDATA}\" in {PrefsName}) {what}; the old text is kept as \"{DataParam.SAVEDATA_BAD}\"");
    }

    private string PrefsName => Path.Combine(Runtime.DataDirectory, "prefs.json");

    private IEnumerator WaitForRequestLevel(HttpRequest request)
    {
        yield return new WaitUntil(() => request.IsDone);
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Info("======WWW Error Level: " + request.Error);
            yield break;
        }
        DataParam.wwwLevel = request.Text ?? "";
        Log.Marker("=====WWW Level!: " + DataParam.wwwLevel);
    }

    private void SetSaveTemp() => tempsaveData = JsonMapper.ToJson(saveData);

    /// <summary>Writes the record to the store and the store to disk.</summary>
    public void SaveData()
    {
        SetSaveTemp();
        Runtime.Prefs.SetString(DataParam.SAVEDATA, tempsaveData);
        Runtime.Prefs.Flush();
    }
}
