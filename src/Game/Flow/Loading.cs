/*
 * Drives a progress bar by elapsed time, not by how far the scene load has come. Awake captures
 * the translated caption, Start may begin a background load held back from activating, and
 * FixedUpdate then advances the bar through one of two paths chosen by useLoadScene. Both paths
 * share ValueLoad, where 1 means full, and act on a full bar only in the step after the one that
 * filled it. Whoever creates a bar must set its scene fields before Start reads them.
 */
using System.Globalization;
using LittleFixes.Engine;
using LittleFixes.Engine.Localization;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// A loading bar. It fills at a fixed pace and shows "loading" with a percentage; then it either lets a
/// scene it loaded in the background take over, or, inside the gameplay scene, reveals the level that
/// was prepared behind it. The start-up bar also runs the start-up hooks once per launch.
/// </summary>
public sealed class Loading : Component
{
    public static Loading? instance;
    public static bool firstTime;

    public NameScene nameScene = NameScene.Gameplay;
    /// <summary>
    /// Seconds from empty to full, since each step adds dt / speedLoad; 1.2 fills the bar in 1.2 s.
    /// It must not be zero.
    /// </summary>
    public float speedLoad = 1.2f;
    public Label? text;
    public bool useLoadScene = true;
    [NotSerialized] public SceneLoadOperation? async;
    [NotSerialized] public float percent;
    [NotSerialized] public float ValueLoad;
    [NotSerialized] public bool Active1 = true;
    public int IndextScene = 1;
    [NotSerialized] public string txtLoadTranslate = "";

    /// <summary>Optional bar whose fill follows the progress.</summary>
    public Image? fill;

    protected override void Awake()
    {
        instance = this;
        SetText();
    }

    public void SetText()
    {
        if (text == null) return;
        var localized = text.GetComponent<LocalizedText>();
        localized?.SetTerm("loading");
        // Read before ShowProgress first overwrites the label, so the prefix holds the word
        // without a percentage.
        txtLoadTranslate = text.text;
    }

    protected override void Start()
    {
        if (nameScene == NameScene.Loading && DataManager.instance.Alive())
        {
            var save = DataManager.instance!.saveData;
            save.session += 1;
            save.FirstTimeInGame = true;
        }
        if (useLoadScene)
        {
            async = Runtime.Scenes.LoadSceneAsync(IndextScene);
            // Keeps the loaded scene from taking over until StepSceneBar sees a full bar.
            async.AllowSceneActivation = false;
            percent = 0;
        }
        ShowProgress();
    }

    protected override void FixedUpdate()
    {
        if (useLoadScene) StepSceneBar(Time.DeltaTime);
        else StepLevelBar(Time.DeltaTime);
    }

    private void StepSceneBar(float dt)
    {
        if (ValueLoad < 1)
        {
            Advance(dt);
            return;
        }
        if (async != null) async.AllowSceneActivation = true;
        if (nameScene != NameScene.Loading) return;
        Log.Marker("show aoa from loading");
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        DataParam.LoadInfoLevel(Runtime);
        firstTime = true;
    }

    private void StepLevelBar(float dt)
    {
        var game = GameController.instance.Alive() ? GameController.instance : null;
        if (ValueLoad >= 1)
        {
            GameObject.SetActive(false);
            if (game != null)
            {
                game.OnPlay?.SetActive(true);
                if (game.LevelLoaded)
                {
                    game.levelclone?.SetActive(true);
                    game.currentLevel!.GameObject.SetActive(true);
                    game.currentLevel.FirstTimeLoadgame();
                }
                game.LoadingFinished(this);
            }
            Destroy(GameObject);
            return;
        }
        Advance(dt);
        // The first step only: the level is started and the play interface hidden behind the bar,
        // until the full bar shows it again.
        if (!Active1) return;
        Active1 = false;
        game?.FirstTimePlay();
        game?.OnPlay?.SetActive(false);
    }

    private void Advance(float dt)
    {
        ValueLoad += dt / speedLoad;
        percent = MathF.Floor(ValueLoad * 100f);
        ShowProgress();
    }

    private void ShowProgress()
    {
        // The last step can overshoot: at ValueLoad 1.02 percent is 102, so the label keeps its
        // previous text while the fill is clamped to 1.
        if (percent <= 100 && text != null)
            text.text = txtLoadTranslate + " " + ((int)percent).ToString(CultureInfo.InvariantCulture) + "%.....";
        if (fill != null) fill.fillAmount = Math.Clamp(ValueLoad, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        // A newer bar may have replaced this one in Awake; its reference must survive.
        if (instance == this) instance = null;
    }
}
