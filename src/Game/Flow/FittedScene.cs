using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// What the start-up and level-select scenes share: a loading template and its parent, and the screen
/// fitting of camera and interface when the scene starts.
/// </summary>
public abstract class FittedScene : Component
{
    public GameObject? loadingPrefab;
    public CanvasScaler? canvasScaler;
    public Transform? ParentLoading;
    [NotSerialized] public Loading? loading;
    [NotSerialized] public float Original_sizeCam;
    [NotSerialized] public int typeScreen;
    [NotSerialized] private int fittedWidth, fittedHeight;

    protected override void Start()
    {
        Original_sizeCam = Runtime.MainCamera?.OrthographicSize ?? 0;
        SetCanvas();
        fittedWidth = Runtime.Graphics.Width;
        fittedHeight = Runtime.Graphics.Height;
    }

    // A window that changes shape (resized, maximised, full screen) is fitted again, as at the start.
    protected override void Update()
    {
        BannerClearance.Apply(canvasScaler?.GetComponent<Canvas>());
        int w = Runtime.Graphics.Width, h = Runtime.Graphics.Height;
        if (w == fittedWidth && h == fittedHeight) return;
        fittedWidth = w;
        fittedHeight = h;
        SetCanvas();
    }

    public int CheckScreen() => typeScreen = ScreenFit.CheckScreen(Runtime.Graphics.Width, Runtime.Graphics.Height);

    public void SetCanvas()
    {
        var cam = Runtime.MainCamera;
        typeScreen = ScreenFit.Apply(Runtime, cam, canvasScaler);
        Original_sizeCam = cam?.OrthographicSize ?? 0;
    }

    /// <summary>Puts a loading overlay up from the scene's template.</summary>
    protected Loading? CreateLoading() => LoadingBars.Create(Runtime, loadingPrefab, ParentLoading);
}
