using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Localization;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The settings panel: the sound, music and vibration switches (kept in the save record and applied at
/// once), the language list, the player's progress and the button to the studio's video channel. The
/// language itself is held by the language service, which remembers it for the next launches.
///
/// The language list is made from the term table: a tile of <see cref="languageRow"/> under
/// <see cref="languageList"/> for each language it offers, named lang_&lt;Language&gt;, with the flag found by the
/// language's code (<see cref="flagPrefix"/> + "vi") and the language's name in its own words. A language
/// is then one column of the table and one flag.
/// </summary>
public sealed class SettingPopUp : Component
{
    public GameObject? ON_S, OFF_S;
    public GameObject? ON_M, OFF_M;
    public GameObject? ON_V, OFF_V;
    public Label? label;
    public Image? languageImg;
    /// <summary>The flags, names and flag images of the list's tiles, in order, as made from the table.</summary>
    public Sprite?[] laguageS = Array.Empty<Sprite?>();
    /// <summary>
    /// The languages the list offers, in order: empty for every language the table offers (the usual case);
    /// a name the table lacks is said once and left out.
    /// </summary>
    public string[] languageName = Array.Empty<string>();
    public Image?[] languageIcon = Array.Empty<Image?>();
    /// <summary>The template of one tile: a button with a child Flag (an image) and a child Name (a label).</summary>
    public GameObject? languageRow;
    /// <summary>Where the tiles go: a grid, made as tall as its rows (the content of a scroll area when there is one).</summary>
    public Transform? languageList;
    /// <summary>A language's flag is this picture path with the language part of its code ("Art/UI/flag_" + "vi").</summary>
    public string flagPrefix = "Art/UI/flag_";
    public Label? txtLevelinTotalLevel;
    public GameObject? languageSelect;
    public GameObject? multiLanguagePanel;

    /// <summary>The address of the studio's video channel; only an http or https address is ever opened.</summary>
    public string urlChannel = "";

    /// <summary>
    /// The term whose text in each language is that language's own name ("Tiếng Việt"), shown on the
    /// language button so a player finds their language in its own words; the service's name when missing.
    /// </summary>
    public string termLanguageName = "language_name";

    [NotSerialized] private int currentLanguage;
    [NotSerialized] private int currentLanguageTemp;
    [NotSerialized] private bool listMade;

    private static SaveData? Save => DataManager.instance.Alive() ? DataManager.instance!.saveData : null;
    private static SoundController? Sound => SoundController.instance.Alive() ? SoundController.instance : null;
    private LocalizationService Languages => Runtime.Localization;

    protected override void Start()
    {
        MakeLanguageList();
        if (!Engine.Platform.LinkOpener.TryWebAddress(urlChannel, out _))
            Log.Error($"SettingPopUp on {GameObject.Path}: urlChannel is not an http or https address; the channel button opens nothing");
        Refresh();
    }

    /// <summary>
    /// Makes the list's tiles once, from the languages the term table offers (or those of
    /// <see cref="languageName"/>, when it names some). A language the table lacks or a flag that is
    /// missing is said once, when the panel first shows, not at every press.
    /// </summary>
    private void MakeLanguageList()
    {
        if (listMade) return;
        listMade = true;
        var names = new List<string>();
        if (languageName.Length > 0)
        {
            foreach (var name in languageName)
                if (Languages.GetSupportedLanguage(name ?? "") is { } known) names.Add(known);
                else Log.Error($"SettingPopUp on {GameObject.Path}: the language \"{name}\" of the list is not offered by the term table; it is left out");
        }
        else
            foreach (var language in Languages.Languages)
                if (language.Enabled) names.Add(language.Name);
        if (languageRow == null || languageList == null)
        {
            Log.Error($"SettingPopUp on {GameObject.Path}: no languageRow or languageList; the language list is empty");
            names.Clear();
        }
        languageName = names.ToArray();
        laguageS = new Sprite?[names.Count];
        languageIcon = new Image?[names.Count];
        for (int i = 0; i < names.Count; i++) MakeTile(i, names[i]);
        FitListHeight(names.Count);
    }

    // A grid of tiles in a scroll area is as tall as its rows, so more languages than fit scroll.
    private void FitListHeight(int tiles)
    {
        if (languageList?.GameObject.GetComponent<GridLayout>() is not { } grid || languageList.GameObject.GetComponent<RectLayout>() is not { } rect) return;
        int columns = Math.Max(1, grid.constraintCount);
        int rows = (tiles + columns - 1) / columns;
        float height = rows * grid.cellSize.Y + Math.Max(0, rows - 1) * grid.spacing.Y;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, MathF.Max(height, 0));
    }

    private void MakeTile(int index, string name)
    {
        var tile = Runtime.Instantiate(languageRow!, languageList);
        tile.Name = "lang_" + name;
        var code = Languages.Languages.FirstOrDefault(l => l.Name == name)?.Code ?? "";
        var flagPath = flagPrefix + code.Split('-', '_')[0].ToLowerInvariant();
        Sprite? flag = null;
        try { flag = Runtime.Assets.ResolveFile(flagPath, ".svg", ".png") != null ? Runtime.Assets.Load<Sprite>(flagPath) : null; }
        catch (IOException) { } // a flag that cannot be a picture (a device, a pipe) is no flag
        if (flag == null) Log.Error($"SettingPopUp on {GameObject.Path}: the language \"{name}\" has no flag {flagPath}; its tile shows none");
        laguageS[index] = flag;
        languageIcon[index] = tile.Transform.Find("Flag")?.GameObject.GetComponent<Image>();
        if (languageIcon[index] is { } image)
        {
            image.sprite = flag;
            // No flag draws no picture, rather than a blank white box; the marker still finds its place.
            if (flag == null) image.color = Color.Clear;
        }
        if (tile.Transform.Find("Name")?.GameObject.GetComponent<Label>() is { } label) label.text = OwnName(name);
        if (tile.GetComponent<Button>() is { } button) button.Clicked += () => ClickLanguage(index);
    }

    /// <summary>The sound and music images from the save record.</summary>
    private void Refresh()
    {
        var save = Save;
        RefreshOnebyOne(save?.offsound ?? false, ON_S, OFF_S);
        RefreshOnebyOne(save?.offmusic ?? false, ON_M, OFF_M);
        // The vibration switch is shown from the record too, so it never shows the other state from the last run.
        if (ON_V != null || OFF_V != null) RefreshOnebyOne(save?.offvibra ?? false, ON_V, OFF_V);
    }

    public void OpenMe()
    {
        MakeLanguageList();
        DisplaySetting();
        string current = Languages.CurrentLanguage;
        int count = LanguageCount;
        for (int i = 0; i < count; i++)
        {
            if (languageIcon[i] != null) languageIcon[i]!.sprite = laguageS[i];
            if (languageName[i] == current) currentLanguage = i;
        }
        ShowLanguagePicture();
        multiLanguagePanel?.SetActive(false);
        GameObject.SetActive(true);
        Settext();
        EventController.FOLLOW_BUTTON_GAMEPLAY("setting");
    }

    // ---- switches ----

    public void ChangeSound()
    {
        var save = Save;
        if (save == null) return;
        save.offsound = !save.offsound;
        Sound?.ChangeSettingSound();
        Sound?.PlaySoundClick();
        RefreshOnebyOne(save.offsound, ON_S, OFF_S);
    }

    public void ChangeMusic()
    {
        var save = Save;
        if (save == null) return;
        save.offmusic = !save.offmusic;
        Sound?.ChangeSettingMusic();
        Sound?.PlaySoundClick();
        RefreshOnebyOne(save.offmusic, ON_M, OFF_M);
    }

    public void ChangeVibra()
    {
        var save = Save;
        if (save == null) return;
        save.offvibra = !save.offvibra;
        ApplyVibration(Runtime, save);
        Sound?.PlaySoundClick();
        if (ON_V != null || OFF_V != null) RefreshOnebyOne(save.offvibra, ON_V, OFF_V);
        // A short buzz says the motor is back on.
        if (!save.offvibra) Runtime.Haptics.MediumImpact();
    }

    /// <summary>The motor follows the record's switch, so nothing in the game vibrates while it is off.</summary>
    public static void ApplyVibration(Runtime runtime, SaveData? save) => runtime.Haptics.Enabled = !(save?.offvibra ?? false);

    public void SetSound(bool ON)
    {
        var save = Save;
        if (save == null) return;
        save.offsound = !ON;
        Sound?.ChangeSettingSound();
        Sound?.PlaySoundClick();
        RefreshOnebyOne(!ON, ON_S, OFF_S);
    }

    public void SetMusic(bool ON)
    {
        Log.Info("on " + (ON ? "True" : "False"));
        var save = Save;
        if (save == null) return;
        save.offmusic = !ON;
        Sound?.ChangeSettingMusic();
        Sound?.PlaySoundClick();
        RefreshOnebyOne(!ON, ON_M, OFF_M);
    }

    public void RefreshOnebyOne(bool OffStatus, GameObject? On, GameObject? Off)
    {
        On?.SetActive(!OffStatus);
        Off?.SetActive(OffStatus);
    }

    public void ON_or_OFF(int condition, GameObject? On, GameObject? Off)
    {
        On?.SetActive(condition == 1);
        Off?.SetActive(condition != 1);
    }

    // ---- other buttons ----

    public void BtnYoutube()
    {
        Runtime.LinkOpener.OpenUrl(urlChannel);
        Sound?.SoundClickButton();
    }

    public void DisplaySetting()
    {
        if (label == null) return;
        label.text = OwnName(Languages.CurrentLanguage);
    }

    // A language in its own words, from the term table; its name when the table has no such row.
    private string OwnName(string name)
    {
        var loc = Languages;
        if (termLanguageName.Length > 0 && loc.Table is { } table && loc.Languages.Count > 0)
        {
            int i = IndexOf(loc, name);
            if (i >= 0 && table.TryGet(termLanguageName, i, out var own) && own.Length > 0) return own;
        }
        return name;
    }

    private static int IndexOf(LocalizationService loc, string name)
    {
        var langs = loc.Languages;
        for (int i = 0; i < langs.Count; i++)
            if (langs[i].Name == name) return i;
        return -1;
    }

    public void Settext()
    {
        if (txtLevelinTotalLevel == null) return;
        txtLevelinTotalLevel.text = ProgressText.Fill(txtLevelinTotalLevel.text, ProgressText.Reached(Save), ProgressText.TotalLevels);
    }

    public void CloseMe() => Sound?.SoundClickButton();

    public void HideSetting() => GameObject.SetActive(false);

    public void PlaySoundClick() => Sound?.SoundClickButton();

    // ---- language list ----

    public void BtnShowMultiLanguage()
    {
        MakeLanguageList();
        currentLanguageTemp = currentLanguage;
        multiLanguagePanel?.SetActive(true);
        PlaceMarker(currentLanguageTemp);
        ScrollToTile(currentLanguageTemp);
    }

    // The list opens with the shown language's tile in view: with fifteen languages the marked one may sit
    // below the panel's edge. The list scrolls no further than it must.
    private void ScrollToTile(int index)
    {
        if (index < 0 || languageList?.GameObject.GetComponent<GridLayout>() is not { } grid) return;
        if (languageList.Parent?.GameObject.GetComponent<ScrollArea>() is not { } area) return;
        int columns = Math.Max(1, grid.constraintCount);
        int rows = (LanguageCount + columns - 1) / columns;
        float content = rows * grid.cellSize.Y + Math.Max(0, rows - 1) * grid.spacing.Y;
        float view = area.ViewportHeight > 0 ? area.ViewportHeight : area.GetComponent<RectLayout>()?.sizeDelta.Y ?? 0;
        float max = content - view;
        if (max <= 0 || view <= 0) return;
        float bottom = (index / columns) * (grid.cellSize.Y + grid.spacing.Y) + grid.cellSize.Y;
        area.VerticalNormalizedPosition = 1f - Math.Clamp(bottom - view, 0, max) / max;
    }

    public void BtnCloseMultiLanguage() => multiLanguagePanel?.SetActive(false);

    public void ClickLanguage(int index)
    {
        if (index < 0 || index >= LanguageCount) return;
        currentLanguageTemp = index;
        PlaceMarker(index);
    }

    public void SelectLanguageBtn()
    {
        currentLanguage = currentLanguageTemp;
        if (currentLanguage >= LanguageCount) return;
        var name = languageName[currentLanguage] ?? "";
        if (!Languages.LanguageAvailable(name)) return;
        // Every shown text is written again, the level's label and instruction included; hidden ones when shown.
        Languages.SetLanguage(name);
        DisplaySetting();
        ShowLanguagePicture();
    }

    /// <summary>The language marked in the open list, or the applied one: for the runner and tests.</summary>
    public int MarkedLanguage => currentLanguageTemp;

    private int LanguageCount => Math.Min(languageName.Length, Math.Min(laguageS.Length, languageIcon.Length));

    private void ShowLanguagePicture()
    {
        if (languageImg != null && currentLanguage < LanguageCount) languageImg.sprite = laguageS[currentLanguage];
    }

    private void PlaceMarker(int index)
    {
        if (languageSelect == null || index < 0 || index >= LanguageCount || languageIcon[index] == null) return;
        var t = languageSelect.Transform;
        t.SetParent(languageIcon[index]!.Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        languageSelect.SetActive(true);
    }
}
