using System.Globalization;
using LittleFixes.Engine.Localization;

namespace LittleFixes.Game;

// Loading a level from its template, clearing the screen for it, destroying it, and the loading overlay.
public sealed partial class GameController
{
    /// <summary>The card over the play screen when a chapter is first reached.</summary>
    public ChapterCard? chapterCard;

    // The template the level on screen was cloned from.
    [NotSerialized] private string? _levelPath;

    public void FirstTimePlay()
    {
        if (Settings?.loadLv == true) LoadLevel(Settings.level);
        else LoadLevel(Save.currentLevel == 0 ? 1 : Save.currentLevel);
    }

    public void LoadLevel(int n) => LoadLevel(n, 0);

    private void LoadLevel(int n, int missingInARow)
    {
        Log.Info(n.ToString(CultureInfo.InvariantCulture));
        if (Settings?.showIndexLoadLevel == true) Log.Info(n.ToString(CultureInfo.InvariantCulture));
        if (Save.hightestLevel == 0) Save.hightestLevel = 1;
        DestroyCurrentlevel();
        if (n > TotalLevel)
        {
            n = 1;
            numberOf_level = 1;
        }
        if (Settings?.loadLv != true && n > Save.hightestLevel)
        {
            Log.Error("index out of highlevel");
            return;
        }
        RefreshLevel();

        var prefab = DataParam.createLevel.PrefabFor(n);
        string? path = prefab == null ? null : "Level/level" + prefab.Value.ToString(CultureInfo.InvariantCulture);
        leveltemp = path == null ? null : Runtime.Assets.LoadTemplate(path);
        if (leveltemp == null || leveltemp.GetComponent<LevelController>() == null)
        {
            // NOTE: a level without a template (or without a catalogue row, or whose template is no level)
            // is skipped for the next one, under the same rules, so the highest-level check ends the chain.
            // The save moves on only with a level that loads: a chain refused at the highest level must not
            // leave the player on a level above it, which Play would refuse for good, even once the template
            // is back.
            Log.Fault(path == null ? $"level {n}: no template (no catalogue row)"
                : leveltemp == null ? $"level {n}: no template {path}"
                : $"level {n}: template {path} has no LevelController at its root, so it is no level");
            leveltemp = null;
            // WARNING: with every template missing the chain would wrap round for ever; one lap is enough.
            if (missingInARow >= Math.Max(1, TotalLevel)) return;
            LoadLevel(n + 1, missingInARow + 1);
            return;
        }
        LoadingAhead(path!);
        levelclone = Runtime.Instantiate(leveltemp);
        // The last level's pictures that this one does not show are given back at the end of the frame, and
        // its files forgotten when it was another level.
        if (_levelPath != null && _levelPath != path) Runtime.ReleaseUnusedArt(_levelPath);
        else Runtime.ReleaseUnusedArt();
        _levelPath = path;
        if (loading != null) levelclone.SetActive(false);
        if (txtLevel != null) TextTermLevel = txtLevel.text;
        txtGuide?.GameObject.SetActive(true);
        if (txtLevel != null) txtLevel.text = LevelLabel(n);
        currentLevel = levelclone.GetComponent<LevelController>();
        var guide = txtGuide?.GetComponent<LocalizedText>();
        if (guide != null) guide.SetTerm("title" + levelclone.Name.Replace("level", "").Replace("(Clone)", ""));
        Save.currentLevel = n;
        chapterCard?.ShowIfReached(n, Save.hightestLevel);
        Showhint3level();
        EventController.PLAY_LEVEL_EVENT(Save.currentLevel);
        Runtime.RecordState();
    }

    public void RefreshLevel()
    {
        if (!AdsOff) Ads?.ShowBanner();
        StopWinEffects();
        Eraser?.SetActive(false);
        Pen?.GameObject.SetActive(false);
        Win?.SetActive(false);
        Home?.SetActive(false);
        OnPlay?.SetActive(true);
        TypePlayParent?.SetActive(true);
        ResetAnimBtnHint();
        SetHintButtonInteractable(true);
        RunOutSquid(false);
    }

    private void DestroyCurrentlevel()
    {
        if (!LevelLoaded) return;
        chapterCard?.Hide();
        if (txtLevel != null) txtLevel.text = TextTermLevel;
        if (levelclone != null) Runtime.DestroyImmediate(levelclone);
        levelclone = null;
        currentLevel = null;
        CurrentObj = null;
        mouseDown = false;
    }

    private void InitLoading(bool loadscene, float speedLoad)
    {
        if (loading.Alive()) Runtime.DestroyImmediate(loading!.GameObject);
        loading = null;
        if (loadingPrefab == null) return;
        var clone = Runtime.Instantiate(loadingPrefab, ParentLoading);
        clone.SetActive(true);
        loading = clone.GetComponent<Loading>();
        if (loading == null) return;
        if (loadscene)
        {
            loading.nameScene = NameScene.Gameplay;
            loading.IndextScene = (int)NameScene.MenuLevel;
        }
        else loading.useLoadScene = false;
        loading.speedLoad = speedLoad;
    }

    /// <summary>The loading overlay tells us it is gone.</summary>
    internal void LoadingFinished(Loading bar)
    {
        if (loading == bar) loading = null;
    }
}
