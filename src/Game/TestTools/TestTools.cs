using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The hidden test tools: opened for the rest of the run by seven quick taps on the home screen's logo,
/// in any build. From then on the session is a test session for analytics, a double tap on the level label
/// jumps to the next level, and the test panel offers the rest (<see cref="TestPanel"/>).
/// </summary>
public static class TestTools
{
    /// <summary>The event sent once when a session becomes a test session; every later event carries <see cref="TestSessionParameter"/>.</summary>
    public const string TestSessionEvent = "test_session";
    public const string TestSessionParameter = "test_session";

    /// <summary>The tools were opened in this run.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>The last thing a tool said (a refused level number, a reset save), as the panel shows it.</summary>
    public static string Message { get; internal set; } = "";

    private static SaveData? Save => DataManager.instance.Alive() ? DataManager.instance!.saveData : null;
    private static GameController? Game => GameController.instance.Alive() ? GameController.instance : null;
    private static int TotalLevel => TestFeature.instance.Alive() ? TestFeature.instance!.total_level : 0;

    /// <summary>Opens the tools for the rest of the run: once, with a line on the log and the test-session mark on analytics.</summary>
    public static void Enable(Runtime runtime)
    {
        if (Enabled) return;
        Enabled = true;
        runtime.Log.Info("test tools opened: this run is a test session");
        EventController.MarkTestSession();
        if (Game?.txtLevel is { } label) LevelLabelTaps.Attach(label);
    }

    /// <summary>The level after the current one (level 1 after the last), played at once.</summary>
    public static void NextLevel()
    {
        var save = Save;
        if (save == null) return;
        int next = save.currentLevel + 1;
        PlayLevel(next > TotalLevel ? 1 : next);
    }

    /// <summary>Plays level <paramref name="level"/> at once, reaching it in the save; false with <see cref="Message"/> when there is no such level.</summary>
    public static bool PlayLevel(int level)
    {
        var save = Save;
        var game = Game;
        if (save == null || game == null) return Say("no game to play a level in");
        if (level < 1 || level > TotalLevel)
            return Say($"there is no level {level.ToString(CultureInfo.InvariantCulture)}: levels go from 1 to {TotalLevel.ToString(CultureInfo.InvariantCulture)}");
        save.currentLevel = level;
        if (save.hightestLevel < level) save.hightestLevel = level;
        game.LoadLevel(level);
        if (SoundController.instance.Alive()) SoundController.instance!.PlayMusicOnPlay();
        Message = "";
        return true;
    }

    /// <summary>Every level open in level select: the save's highest level is the last one.</summary>
    public static void UnlockAll()
    {
        var save = Save;
        if (save == null) return;
        save.hightestLevel = Math.Max(save.hightestLevel, TotalLevel);
        Game?.SetTextNumberLevel(save.hightestLevel);
        Say($"every level is open ({TotalLevel.ToString(CultureInfo.InvariantCulture)})");
    }

    /// <summary>Switches every ad off or back on (<c>OFF_ads</c>); the banner goes with the switch.</summary>
    public static void SwitchAds()
    {
        if (!TestFeature.instance.Alive()) return;
        var feature = TestFeature.instance!;
        feature.OFF_ads = !feature.OFF_ads;
        var ads = AdsController.instance.Alive() ? AdsController.instance : null;
        if (feature.OFF_ads) ads?.HideBanner();
        else if (Game?.LevelLoaded == true) ads?.ShowBanner();
        Say(feature.OFF_ads ? "ads are off" : "ads are on");
    }

    /// <summary>Shows one ad format now, whatever the pacing says: "banner", "interstitial", "rewarded" or "appopen".</summary>
    public static void ShowAd(string format)
    {
        var ads = AdsController.instance.Alive() ? AdsController.instance : null;
        switch (format)
        {
            case "banner": ads?.ShowBanner(); break;
            case "interstitial":
                // Nothing waits on this one: the close runs no pending win panel or way home.
                if (Game is { } game) game.currentState.isSet = false;
                ads?.TestWaitShowInter();
                break;
            case "rewarded": ads?.ShowVideo(() => Say("the rewarded video paid out"), "test"); break;
            case "appopen":
            {
                // Remote configuration keeps app-open ads off unless it says otherwise; the tester asked for one.
                var manager = AppOpenAdManager.Instance;
                if (!manager.IsAdAvailable) { Say("no app-open ad is loaded yet"); return; }
                bool remote = DataParam.ShowOpenAds;
                DataParam.ShowOpenAds = true;
                manager.ShowAdIfAvailable();
                DataParam.ShowOpenAds = remote;
                break;
            }
        }
        if (ads == null && format != "appopen") Say("no ad controller in this scene");
    }

    /// <summary>
    /// A fresh save, as a first launch finds it; the old record is kept under "savedata.bad", as an unreadable one
    /// is, and the home screen comes back.
    /// </summary>
    public static void ResetSave(Runtime runtime)
    {
        var data = DataManager.instance.Alive() ? DataManager.instance : null;
        if (data == null) return;
        runtime.Prefs.SetString(DataParam.SAVEDATA_BAD, JsonMapper.ToJson(data.saveData));
        data.saveData = new SaveData();
        data.SaveData();
        runtime.Log.Info($"test tools: the save was reset; the old record is kept as \"{DataParam.SAVEDATA_BAD}\"");
        var game = Game;
        if (game != null)
        {
            if (game.LevelLoaded || (game.Win.Alive() && game.Win!.ActiveInHierarchy)) game.BackHomeAffter();
            game.SetTextNumberLevel(1);
        }
        Say($"the save is fresh; the old one is kept as \"{DataParam.SAVEDATA_BAD}\"");
    }

    private static bool Say(string message)
    {
        Message = message;
        return false;
    }

    /// <summary>A fresh launch's values.</summary>
    public static void Reset()
    {
        Enabled = false;
        Message = "";
    }
}
