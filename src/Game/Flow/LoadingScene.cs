using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>The start-up scene: puts up the 3.3 s loading bar while the gameplay scene loads behind it.</summary>
public sealed class LoadingScene : FittedScene
{
    protected override void Awake()
    {
        loading = CreateLoading();
        if (loading == null) return;
        loading.nameScene = NameScene.Loading;
        loading.speedLoad = 3.3f;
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
