using System.Collections;
using System.Globalization;
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Localization;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The controller of the gameplay scene: home screen, play screen, win panel and settings screen; it
/// loads levels by cloning their templates, routes the pointer to the current step, runs the win
/// sequence and asks the interstitial pacing (Ads/InterstitialPacing) before a win panel and on the way home.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController? instance;

    // Scene references.
    public GameObject? Home;
    public GameObject? setting;
    public GameObject? OnPlay;
    public GameObject? btnHint;
    public GameObject? MenuLevel;
    public GameObject? controller_Menu_Lv;
    public GameObject? Win;
    public Label? txtTimeRemain;
    public Label? txtLevel;
    public Label? txtGuide;
    public Label? txtLevelinTotalLevel;
    public Camera? cam;
    public CanvasScaler? canvasScaler;
    public Animator? animatorOnPlay;
    public GameObject? maskHint;
    public Transform? imgCover;
    public GameObject? loadingPrefab;
    public Transform? ParentLoading;
    public GameObject? TypePlayParent;
    public Sprite? imgDrag, imgDraw, imgErase, imgClick;
    public GameObject? Eraser;
    public Transform? Pen;
    public Sprite? sprErase;
    public GameObject? FireWork;
    public GameObject? TestPanelBlack;
    public SettingPopUp? SettingPopUp_;

    // Run-time state.
    [NotSerialized] public State_Affter_OffInter currentState = new();
    [NotSerialized] public LevelController? currentLevel;
    [NotSerialized] public ObjectController? CurrentObj;
    [NotSerialized] public int numberOf_level;
    [NotSerialized] public int totalLv;
    [NotSerialized] public GameObject? levelclone;
    [NotSerialized] public GameObject? leveltemp;
    /// <summary>
    /// The level label's text without its number. LoadLevel reads it from the label and
    /// DestroyCurrentlevel writes it back, so numbers don't pile up from one level to the next.
    /// </summary>
    [NotSerialized] public string TextTermLevel = "";
    /// <summary>
    /// Not null while a loading bar is up, which keeps the pointer from the level; LoadingFinished
    /// clears it.
    /// </summary>
    [NotSerialized] public Loading? loading;
    /// <summary>
    /// Set by an accepted press; cleared by the release, by a loss of focus and when the level is
    /// destroyed.
    /// </summary>
    [NotSerialized] public bool mouseDown;
    public float countTime = 10f;
    [NotSerialized] public bool OnProcess_anim;
    [NotSerialized] public TweenComponent? DOTW_BtnHint;

    /// <summary>What shows interstitials: the ad controller unless a test hands in another.</summary>
    [NotSerialized] public IInterstitialAds? interstitialAds;

    /// <summary>What shows rewarded videos: the ad controller unless a test hands in another.</summary>
    [NotSerialized] public IRewardedAds? rewardedAds;

    private static AdsController? Ads => AdsController.instance.Alive() ? AdsController.instance : null;
    private IInterstitialAds? Interstitials => interstitialAds ?? Ads;
    private IRewardedAds? RewardedAds => rewardedAds ?? Ads;

    /// <summary>
    /// Needs a live DataManager: without one this throws, so code that may run earlier checks the
    /// instance first, as Awake does.
    /// </summary>
    private static SaveData Save => DataManager.instance!.saveData;
    private static TestFeature? Settings => TestFeature.instance.Alive() ? TestFeature.instance : null;
    private static SoundController? Sound => SoundController.instance.Alive() ? SoundController.instance : null;
    private int TotalLevel => Settings?.total_level ?? totalLv;
    /// <summary>
    /// Without a TestFeature ads count as off, so hints and skips are granted without a video.
    /// </summary>
    private bool AdsOff => Settings?.OFF_ads ?? true;

    /// <summary>True while a level is loaded (its controller alive).</summary>
    public bool LevelLoaded => currentLevel.Alive();

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        // Removing the handler before adding it keeps it subscribed once even if Awake runs again.
        Runtime.FocusChanged -= OnFocusChanged;
        Runtime.FocusChanged += OnFocusChanged;
        if (DataManager.instance.Alive() && Save.requestLoadLevel)
        {
            // Cleared before the load, so one request loads one level and a later visit to the
            // scene starts at home.
            Save.requestLoadLevel = false;
            FirstTimePlay();
        }
    }

    protected override void OnDestroy()
    {
        Runtime.FocusChanged -= OnFocusChanged;
        if (instance == this) instance = null;
    }

    protected override void Start() => InitGame();

    private void InitGame()
    {
        totalLv = Settings?.total_level ?? 0;
        SetCanvas();
        var sound = Sound;
        sound?.ChangeSettingMusic();
        sound?.ChangeSettingSound();
        SettingPopUp.ApplyVibration(Runtime, Save);
        sound?.PlayMusic(1);
        // NOTE: a level picked in level select is already loaded here; keep its music rather than home's.
        if (LevelLoaded) sound?.PlayMusicOnPlay();
        // The loadLv setting forces its own level at start, replacing one that Awake may have
        // loaded.
        if (Settings?.loadLv == true) LoadLevel(Settings.level);
        SetTextNumberLevel(Save.hightestLevel == 0 ? 1 : Save.hightestLevel);
        DOTW_BtnHint = btnHint?.GetComponent<TweenComponent>();
    }

    protected override void Update()
    {
        GetNextLevelReady();
        BannerClearance.Apply(canvasScaler?.GetComponent<Canvas>());
        HintNudgeCountdown();
        ShowHintPrice();
        if (RoutingGateOpen())
        {
            var input = Input;
            if (input.PointerPressed)
            {
                if (Runtime.IsPointerOverInterface())
                {
                    Log.Marker("Clicked on the UI, return!  nameUIobj: " + EventSystemName());
                    return;
                }
                DownFunc();
            }
            else if (input.PointerHeld) DragFunc();
            else if (input.PointerReleased) UpFunc();
        }
        // NOTE: W wins the level at once; a developer's key, so a player typing cannot win with it.
        if (Input.GetKeyDown(Key.W) && DeveloperKeys) DoneAllStep();
        RefitWhenResized();
    }

    private static bool DeveloperKeys => DataManager.instance.Alive() && DataManager.instance!.enableDebug;

    private string EventSystemName() => Runtime.EventSystemIfAny?.Name ?? "EventSystem";

    /// <summary>
    /// The step's handlers run only with a live, active step in a level that allows play, and with
    /// no win panel, loading bar or hint lesson in the way. DownFunc, DragFunc and UpFunc rely on
    /// this when they use CurrentObj without a null check.
    /// </summary>
    private bool RoutingGateOpen() =>
        LevelLoaded && !Shown(Win) && loading == null && !Shown(maskHint) && CurrentObj.Alive()
        && CurrentObj!.GameObject.ActiveInHierarchy && currentLevel!.AllowPlayLevel;

    /// <summary>
    /// False for a null or destroyed object, and also for one that is active itself under a hidden
    /// parent.
    /// </summary>
    private static bool Shown(GameObject? go) => go.Alive() && go!.ActiveInHierarchy;

    // The routed pointer goes to the current step's kind: a drag's grab and a tap's press come from their
    // own colliders, so those kinds do nothing with the routed press.
    private void DownFunc()
    {
        mouseDown = true;
        CurrentObj!.Step?.Press(CurrentObj);
    }

    // A held pointer belongs to the press the gate accepted; a tap step has nothing to do until release.
    private void DragFunc()
    {
        if (!mouseDown) return;
        CurrentObj!.Step?.Hold(CurrentObj);
    }

    private void UpFunc()
    {
        if (!mouseDown) return;
        CurrentObj!.Step?.Release(CurrentObj);
        mouseDown = false;
    }

    // A press whose release will never come (the app lost focus) is let go of, so nothing stays held.
    private void OnFocusChanged(bool focused)
    {
        if (focused || !mouseDown) return;
        mouseDown = false;
        // The step gets OnPointerCancel rather than its release handler, so a lost press is not
        // treated as a finished move.
        if (CurrentObj.Alive()) CurrentObj!.OnPointerCancel();
    }

    // ---- buttons ----

    public void BtnPlayGame()
    {
        PlaySoundClick();
        if (!Save.FirstTimeInGame)
        {
            FirstTimePlay();
            return;
        }
        // The first Play puts up a loading bar over the hidden home screen and loads no level
        // here; later presses go straight to FirstTimePlay.
        Save.FirstTimeInGame = false;
        Home?.SetActive(false);
        InitLoading(false, 1.2f);
    }

    public void ButtonSetting()
    {
        PlaySoundClick();
        SettingPopUp_?.OpenMe();
        EventController.FOLLOW_BUTTON_MAIN("setting");
    }

    public void ShowSetting()
    {
        PlaySoundClick();
        setting?.SetActive(true);
        if (LevelLoaded)
        {
            // With a level loaded, time stops and the level is hidden while the settings are open;
            // OffSetting reverses both.
            Time.TimeScale = 0;
            currentLevel!.GameObject.SetActive(false);
        }
        OnPlay?.SetActive(false);
        Home?.SetActive(false);
    }

    public void OffSetting()
    {
        PlaySoundClick();
        setting?.SetActive(false);
        if (LevelLoaded)
        {
            currentLevel!.GameObject.SetActive(true);
            OnPlay?.SetActive(true);
        }
        else Home?.SetActive(true);
        // Outside the branch, so time runs again even if the level went away while the settings
        // were open.
        Time.TimeScale = 1;
    }

    public void RePlayBtn()
    {
        PlaySoundClick();
        LoadLevel(Save.currentLevel);
        // Replay can follow ShowSetting, which stopped time, so the scale is put back here too.
        Time.TimeScale = 1;
    }

    public void NextLevel_affterWin()
    {
        PlaySoundClick();
        int m = Save.currentLevel + 1;
        // Past the last level the save is left alone and LoadLevel wraps: with 50 levels, next
        // after level 50 passes 51 and loads level 1. Otherwise the highest level must rise before
        // the load, or LoadLevel would refuse the new number.
        if (m <= TotalLevel)
        {
            Save.currentLevel = m;
            if (Save.hightestLevel < m) Save.hightestLevel = m;
        }
        LoadLevel(m);
    }

    public void GotoMenuLevel()
    {
        MoveOnFromWonLevel();
        StopWinEffects();
        PlaySoundClick();
        Sound?.StopMusic();
        InitLoading(true, 1.5f);
    }

    public void BackFromMenuLevel()
    {
        PlaySoundClick();
        MenuLevel?.SetActive(false);
        controller_Menu_Lv?.SetActive(false);
        Home?.SetActive(true);
    }

    public void CloseTestPanel() => TestPanelBlack?.SetActive(false);

    public void PlaySoundClick() => Sound?.PlaySoundClick();

    public void PrevLv()
    {
        numberOf_level -= 1;
        LoadLevel(numberOf_level);
    }

    public void UnlockAllLevel() => Save.hightestLevel = totalLv;

    public void SetTimeRemain_for_UItext(float time)
    {
        if (txtTimeRemain == null) return;
        txtTimeRemain.text = time.ToString(CultureInfo.InvariantCulture);
        txtTimeRemain.GameObject.SetActive(false);
    }

    public void BackHome()
    {
        MoveOnFromWonLevel();
        if (!AdsOff && Save.hightestLevel >= InterstitialPacing.BackHomeFromLevel && PacingRule(Action_Affter_OffInter.backHome)) return;
        BackHomeAffter();
    }

    public void BackHomeAffter()
    {
        StopWinEffects();
        var sound = Sound;
        sound?.StopMusic();
        sound?.PlayMusic(1);
        PlaySoundClick();
        DestroyCurrentlevel();
        OnPlay?.SetActive(false);
        SetTextNumberLevel(Save.hightestLevel);
        Home?.SetActive(true);
        Win?.SetActive(false);
    }

    // ---- win sequence ----

    // A won level counts as left: the way home or to level select moves the save on to the level the
    // Next button would open (after the last, the first), without loading it, so Play goes on from there.
    private void MoveOnFromWonLevel()
    {
        if (!LevelLoaded || movedOnFrom == currentLevel) return;
        if (currentLevel!.ResultStatus_ < ResultStatus.DoneAllStep && !Shown(Win)) return;
        movedOnFrom = currentLevel;
        int m = Save.currentLevel + 1;
        if (m > TotalLevel) m = 1;
        Save.currentLevel = m;
        if (Save.hightestLevel < m) Save.hightestLevel = m;
    }

    [NotSerialized] private LevelController? movedOnFrom;

    // Every effect of a win ends with the level: the fireworks, the camera's zoom and the win sounds.
    private void StopWinEffects()
    {
        FireWork?.SetActive(false);
        Sound?.StopSound();
        zoomCam = false;
        if (LevelLoaded) currentLevel!.zoomCam = false;
        if (cam != null) cam.OrthographicSize = Original_sizeCam;
        ResetPos_OfCamera();
    }

    public void DoneAllStep()
    {
        int m = Save.currentLevel + 1;
        if (m <= TotalLevel && m > Save.hightestLevel)
        {
            Save.hightestLevel = m;
            SetTextNumberLevel(m);
        }
        AnimationButtonAsWin();
        Runtime.RecordState();
    }

    private void AnimationButtonAsWin() => animatorOnPlay?.Play("OnPlayAsWin", 0);

    public void CheckShowResult()
    {
        // Same rule as BackHome, with its own starting level: a true result means the panel is not
        // opened from here.
        if (!AdsOff && Save.hightestLevel >= InterstitialPacing.WinFromLevel && PacingRule(Action_Affter_OffInter.visibleWin)) return;
        VisibleWin();
    }

    public void VisibleWin()
    {
        StartRoutine(WaitShowWin());
        EventController.WIN_LEVEL_EVENT(Save.currentLevel);
    }

    private IEnumerator WaitShowWin()
    {
        // NOTE: the player may leave the won level during these waits (home or skip on the play screen, next on
        // the panel); the panel and the zoom then belong to nothing and must not land on what came after.
        var won = currentLevel;
        yield return new WaitForSeconds(0.4f);
        // A replay of the same level is caught as well, because LoadLevel makes a new clone with
        // its own controller.
        if (currentLevel != won) yield break;
        OnPlay?.SetActive(false);
        Win?.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        if (currentLevel == won) WaitZoomCam();
    }

    public void SetTextNumberLevel(int n)
    {
        if (txtLevelinTotalLevel == null) return;
        var localized = txtLevelinTotalLevel.GetComponent<LocalizedText>();
        // The term is set again before each replacement, because Replace uses up the x that marks
        // the number's place. A text of "Ax" with n = 7 and 50 levels becomes "A : 7/50".
        localized?.SetTerm("levelX");
        txtLevelinTotalLevel.text = txtLevelinTotalLevel.text.Replace("x",
            " : " + n.ToString(CultureInfo.InvariantCulture) + "/" + TotalLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both callers share currentState, so the pacing sees one state for wins and for trips home.
    /// </summary>
    private bool PacingRule(Action_Affter_OffInter action) =>
        InterstitialPacing.TryShow(action, Interstitials, currentState, Runtime.Clock.Now, Log);
}
