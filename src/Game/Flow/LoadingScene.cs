using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>The start-up scene: puts up the 3.3 s loading bar while the gameplay scene loads behind it.</summary>
public sealed class LoadingScene : Component
{
    public GameObject? loadingPrefab;
    public CanvasScaler? canvasScaler;
    public Transform? ParentLoading;
    [NotSerialized] public Loading? loading;
    [NotSerialized] public float Original_sizeCam;
    [NotSerialized] public int typeScreen;

    protected override void Awake()
    {
        loading = LoadingBars.Create(Runtime, loadingPrefab, ParentLoading);
        if (loading == null) return;
        loading.nameScene = NameScene.Loading;
        loading.speedLoad = 3.3f;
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

    public void BtnHome() { }
}

/// <summary>Puts a loading overlay up from its template.</summary>
public static class LoadingBars
{
    public static Loading? Create(Runtime runtime, GameObject? template, Transform? parent)
    {
        if (template == null)
        {
            runtime.Log.Error("no loading template set");
            return null;
        }
        var clone = runtime.Instantiate(template, parent);
        clone.SetActive(true);
        var bar = clone.GetComponent<Loading>();
        if (bar == null) runtime.Log.Error($"loading template {template.Name} has no Loading component");
        return bar;
    }
}
