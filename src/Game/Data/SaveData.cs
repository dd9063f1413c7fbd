namespace LittleFixes.Game;

/// <summary>
/// Everything the player has earned and switched, stored as one JSON object under "savedata".
/// NOTE: the field order is the key order of the stored text, and the odd spellings are stored keys;
/// never reorder or rename a field.
/// </summary>
public sealed class SaveData
{
    public bool offmusic;
    public bool offsound;
    public bool offvibra;
    public bool showIntro;
    public bool rated;
    public bool requestLoadLevel;
    public bool FirstTimeInGame;
    public int currentLevel;
    public int session;
    public int tut;
    public int hightestLevel;
    public int Is_lvShowHint;
    public bool showHintlevel1;
    public bool showHintlevel2;
    public bool showHintlevel3;
}
