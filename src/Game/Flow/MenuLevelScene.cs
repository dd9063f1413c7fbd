using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>The level-select scene: a grid of the levels reached; a tap opens one in the gameplay scene.</summary>
public sealed class MenuLevelScene : Component
{
    public static MenuLevelScene? instance;

    public GameObject? loadingPrefab;
    public CanvasScaler? canvasScaler;
    public Transform? ParentLoading;
    [NotSerialized] public Loading? loading;
    [NotSerialized] public float Original_sizeCam;
    [NotSerialized] public int typeScreen;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Original_sizeCam = Runtime.MainCamera?.OrthographicSize ?? 0;
        SetCanvas();
    }

    public int CheckScreen() => typeScreen = ScreenFit.CheckScreen(Runtime.Graphics.Width, Runtime.Graphics.Height);

    public void SetCanvas()
    {
        var cam = Runtime.MainCamera;
        typeScreen = ScreenFit.Apply(Runtime, cam, canvasScaler);
        Original_sizeCam = cam?.OrthographicSize ?? 0;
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
        if (indexLv != 1 && save.hightestLevel < indexLv)
        {
            Log.Error("level is locked");
            return;
        }
        save.requestLoadLevel = true;
        save.currentLevel = indexLv;
        StartBar(1.3f);
    }

    private void StartBar(float speed)
    {
        if (loading.Alive()) return;
        loading = LoadingBars.Create(Runtime, loadingPrefab, ParentLoading);
        if (loading == null) return;
        loading.nameScene = NameScene.MenuLevel;
        loading.speedLoad = speed;
        loading.IndextScene = (int)NameScene.Gameplay;
    }
}
