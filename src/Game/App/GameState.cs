using System.Text.Json;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game.App;

/// <summary>The game's fields of the runner's state line: which screens show, the camera, the level and the save.</summary>
public static class GameState
{
    public static void Write(Runtime runtime, Utf8JsonWriter w)
    {
        var game = GameController.instance.Alive() ? GameController.instance : null;
        w.WriteStartObject("shown");
        Shown(w, "Home", game?.Home);
        Shown(w, "OnPlay", game?.OnPlay);
        Shown(w, "Win", game?.Win);
        Shown(w, "setting", game?.setting);
        Shown(w, "maskHint", game?.maskHint);
        Shown(w, "FireWork", game?.FireWork);
        Shown(w, "TestPanelBlack", game?.TestPanelBlack);
        Shown(w, "hintVideoBadge", game?.hintVideoBadge);
        Shown(w, "videoNotice", game?.videoNotice);
        Shown(w, "chapterCard", game?.chapterCard.Alive() == true ? game.chapterCard!.card : null);
        Shown(w, "TestPanel", runtime.FindObjectOfType<TestPanel>()?.GameObject);
        Shown(w, "multiLanguagePanel", game?.SettingPopUp_.Alive() == true ? game.SettingPopUp_!.multiLanguagePanel : null);
        w.WriteBoolean("loading", runtime.FindObjectOfType<Loading>() != null);
        w.WriteEndObject();

        var cam = runtime.MainCamera;
        w.WriteStartObject("camera");
        w.WriteNumber("size", Round(cam?.OrthographicSize ?? 0));
        w.WriteNumber("x", Round(cam?.Transform.Position.X ?? 0));
        w.WriteNumber("y", Round(cam?.Transform.Position.Y ?? 0));
        w.WriteEndObject();
        w.WriteNumber("uiMatch", Round(runtime.FindObjectOfType<CanvasScaler>()?.matchWidthOrHeight ?? 0));
        w.WriteNumber("typeScreen", TypeScreen(runtime, game));

        var level = game?.LevelLoaded == true ? game.currentLevel : null;
        if (level == null) w.WriteNull("level");
        else
        {
            w.WriteStartObject("level");
            w.WriteNumber("currentLevel", DataManager.instance?.saveData.currentLevel ?? 0);
            w.WriteString("clone", game!.levelclone?.Name ?? "");
            w.WriteNumber("indexOrder", game.CurrentObj.Alive() ? game.CurrentObj!.indexOrder : 0);
            w.WriteNumber("steps", level.objects.Count);
            w.WriteString("anim", level.CurrentAnimation);
            w.WriteBoolean("AllowPlayLevel", level.AllowPlayLevel);
            w.WriteString("ResultStatus_", level.ResultStatus_.ToString());
            w.WriteBoolean("RequestHint", level.RequestHint);
            w.WriteString("label", game.txtLevel?.text ?? "");
            w.WriteString("guide", game.txtGuide?.text ?? "");
            WriteBadges(w, game, level);
            WriteCurrent(w, game.CurrentObj.Alive() ? game.CurrentObj : null);
            w.WriteEndObject();
        }

        w.WritePropertyName("save");
        if (DataManager.instance.Alive()) w.WriteRawValue(JsonMapper.ToJson(DataManager.instance!.saveData));
        else w.WriteNullValue();

        // A scene that shows no text has not read the term table, and the state line does not make it.
        var languages = runtime.Localization;
        w.WriteString("language", languages.Started ? languages.CurrentLanguageCode : "");
        w.WriteBoolean("fullScreen", runtime.Window.IsFullScreen);

        w.WriteStartObject("catalogue");
        w.WriteString("version", DataParam.createLevel.version);
        w.WriteNumber("rows", DataParam.createLevel.info.Count);
        w.WriteEndObject();

        WriteLevelSelect(runtime, w);
        WriteAds(w);
        WriteParams(w);
        WriteTestTools(runtime, w);
    }

    // The level-select grid's chapter: which one shows, of how many, under what title; null off level select.
    private static void WriteLevelSelect(Runtime runtime, Utf8JsonWriter w)
    {
        var grid = runtime.FindObjectOfType<Controller>();
        if (grid == null)
        {
            w.WriteNull("levelSelect");
            return;
        }
        w.WriteStartObject("levelSelect");
        w.WriteNumber("chapter", grid.chapter);
        w.WriteNumber("chapters", grid.ChapterCount);
        w.WriteString("title", grid.chapterTitle.Alive() ? grid.chapterTitle!.Text : "");
        w.WriteNumber("first", grid.FirstLevelShown);
        w.WriteNumber("last", grid.FirstLevelShown + grid._data.Count - 1);
        w.WriteBoolean("previous", grid.btnPreviousChapter.Alive() && grid.btnPreviousChapter!.interactable);
        w.WriteBoolean("next", grid.btnNextChapter.Alive() && grid.btnNextChapter!.interactable);
        w.WriteEndObject();
    }

    // What the player sees of the ads now: the banner, what is loaded, the full-screen ad up, and the run's counts.
    private static void WriteAds(Utf8JsonWriter w)
    {
        var ads = AdsController.instance.Alive() ? AdsController.instance : null;
        var appOpen = AppOpenAdManager.Instance;
        w.WriteStartObject("ads");
        w.WriteBoolean("banner", ads?.bannerShown ?? false);
        w.WriteBoolean("interstitialLoaded", ads?.InterstitialLoaded ?? false);
        w.WriteBoolean("rewardedLoaded", ads?.RewardedLoaded ?? false);
        w.WriteBoolean("appOpenLoaded", appOpen.IsAdAvailable);
        string? showing = ads?.Showing ?? (appOpen.isShowingAd ? "appopen" : null);
        if (showing == null) w.WriteNull("showing");
        else w.WriteString("showing", showing);
        w.WriteNumber("countShowInter", DataParam.countShowInter);
        w.WriteNumber("countShowVideo", DataParam.countShowVideo);
        w.WriteEndObject();
    }

    // The hidden test tools: opened in this run, what they last said, the ads switch they turn, and the lines of the log view.
    private static void WriteTestTools(Runtime runtime, Utf8JsonWriter w)
    {
        w.WriteStartObject("testTools");
        w.WriteBoolean("enabled", TestTools.Enabled);
        w.WriteString("message", TestTools.Message);
        w.WriteBoolean("OFF_ads", TestFeature.instance.Alive() && TestFeature.instance!.OFF_ads);
        var panel = runtime.FindObjectOfType<TestPanel>();
        w.WriteNumber("logLines", panel?.logView is { ActiveInHierarchy: true } ? panel.ShownLogLines : 0);
        w.WriteEndObject();
    }

    // The run-time values remote configuration tunes, and whether the analytics services started.
    private static void WriteParams(Utf8JsonWriter w)
    {
        w.WriteStartObject("params");
        w.WriteNumber("timeDelayShowAds", Math.Round((double)DataParam.timeDelayShowAds, 4));
        w.WriteBoolean("warningInternetRunTime", DataParam.warningInternetRunTime);
        w.WriteBoolean("ShowOpenAds", DataParam.ShowOpenAds);
        w.WriteBoolean("on_hint_button", DataParam.on_hint_button);
        w.WriteBoolean("fireBaseInitDone", EventController.fireBaseInitDone);
        w.WriteEndObject();
    }

    // What each step's badge shows, in step order; none while the badge row is hidden (the level is won).
    private static void WriteBadges(Utf8JsonWriter w, GameController game, LevelController level)
    {
        w.WriteStartArray("badges");
        var row = game.TypePlayParent;
        if (row.Alive() && row!.ActiveInHierarchy)
            for (int i = 0; i < level.objects.Count && i < row.Transform.ChildCount; i++)
            {
                var badge = row.Transform.GetChild(i).GameObject.GetComponent<TypePlay>();
                if (badge != null) w.WriteStringValue(badge.Status);
            }
        w.WriteEndArray();
    }

    // The step object now current: what it is and how far the player has got with it. A solved step has
    // hidden itself, so between its animation and the next step's start nothing is current. Every kind's
    // fields are there, those of the other kinds null.
    private static void WriteCurrent(Utf8JsonWriter w, ObjectController? obj)
    {
        if (obj == null || !obj.GameObject.ActiveSelf)
        {
            w.WriteNull("current");
            return;
        }
        w.WriteStartObject("current");
        w.WriteString("name", obj.GameObject.Name);
        w.WriteString("type", obj.TypePlay.ToString());
        w.WriteBoolean("hintIsOn", obj.hintIsOn);
        w.WriteBoolean("moveBack", obj.moveBack);
        var current = obj.Step;
        foreach (var kind in Steps.All)
        {
            if (kind == current) kind.WriteState(obj, w);
            else kind.WriteAbsent(w);
        }
        w.WriteEndObject();
    }

    private static void Shown(Utf8JsonWriter w, string name, GameObject? go) => w.WriteBoolean(name, go.Alive() && go!.ActiveInHierarchy);

    private static int TypeScreen(Runtime runtime, GameController? game)
    {
        if (game != null) return game.typeScreen;
        var loading = runtime.FindObjectOfType<LoadingScene>();
        if (loading != null) return loading.typeScreen;
        return runtime.FindObjectOfType<MenuLevelScene>()?.typeScreen ?? 0;
    }

    private static double Round(float v) => StateLine.Round(v);
}
