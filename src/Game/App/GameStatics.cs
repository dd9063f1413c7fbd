namespace LittleFixes.Game.App;

/// <summary>The game's class-wide values, put back as a fresh launch of the app finds them.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        DataParam.Reset();
        DataManager.instance = null;
        TestFeature.instance = null;
        SoundController.instance = null;
        DesktopManners.instance = null;
        GameController.instance = null;
        MenuLevelScene.instance = null;
        Loading.instance = null;
        Loading.firstTime = false;
        AdsController.instance = null;
        AppOpenAdLauncher.instance = null;
        AppOpenAdManager.Reset();
        LocalAdNetwork.instance = null;
        EventController.ResetStatics();
        TestTools.Reset();
    }
}
