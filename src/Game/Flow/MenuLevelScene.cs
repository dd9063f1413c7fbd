/*
 * Turns a level choice or the home button into a loading bar that leads to the gameplay scene.
 * LoadLevel records the choice in the save data first, then both routes meet in StartBar.
 */
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>The level-select scene: a grid of the levels reached; a tap opens one in the gameplay scene.</summary>
public sealed class MenuLevelScene : FittedScene
{
    public static MenuLevelScene? instance;


    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void BtnHome()
    {
        SoundController.instance?.PlaySoundClick();
        StartBar(1.5f);
    }

    public void LoadLevel(int indexLv)
    {
        if (!DataManager.instance.Alive()) return;
        var save = DataManager.instance!.saveData;
        // Level 1 is open whatever the save says; with hightestLevel 5, level 5 opens and 6 is
        // refused.
        if (indexLv != 1 && save.hightestLevel < indexLv)
        {
            Log.Marker("level is locked");
            return;
        }
        save.requestLoadLevel = true;
        save.currentLevel = indexLv;
        StartBar(1.3f);
    }

    private void StartBar(float speed)
    {
        // A bar already up wins, so a second tap starts no second scene load.
        if (loading.Alive()) return;
        loading = CreateLoading();
        if (loading == null) return;
        loading.nameScene = NameScene.MenuLevel;
        loading.speedLoad = speed;
        loading.IndextScene = (int)NameScene.Gameplay;
    }
}
