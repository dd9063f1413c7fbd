using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Authoring aid: reads the local catalogue and tops it up with identity rows (level i plays template i)
/// up to <see cref="totalLevel"/>, keeping existing rows and their order, then logs the text to paste back.
/// </summary>
public sealed class CreateJsonForLevel : Component
{
    private TextAsset? textAsset;
    public int totalLevel = 3;
    public CreateLevel createLevel = new();
    private string path = "";
    private string tempCreateLevel = "";

    /// <summary>The catalogue text produced by the last <see cref="CreateLevel"/>.</summary>
    public string Produced => tempCreateLevel;

    public void CreateLevel()
    {
        path = "Level";
        textAsset = Runtime.Assets.Load<TextAsset>("TextAsset/" + path);
        if (textAsset != null)
        {
            tempCreateLevel = textAsset.Text;
            if (!string.IsNullOrEmpty(tempCreateLevel) && tempCreateLevel != "[]")
                createLevel = DataParam.ReadCatalogue(Runtime, textAsset.Path, tempCreateLevel) ?? createLevel;
        }
        Log.Info("total lv: " + totalLevel);
        for (int i = createLevel.info.Count; i < totalLevel; i++)
            createLevel.info.Add(new InfoCreateLevel { level = i + 1, prefab = i + 1 });
        tempCreateLevel = JsonMapper.ToJson(createLevel);
        Log.Marker(tempCreateLevel);
        Log.Marker("create lv++++");
    }

    public void ClearLevel() => createLevel.info.Clear();
}
