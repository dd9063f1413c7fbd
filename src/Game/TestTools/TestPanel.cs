using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The test panel (Templates/TestPanel), shown by the hidden spot on the home screen: next level, a typed
/// level, every level open, ads off and on, each ad format, a fresh save behind a confirmation, and the end
/// of game.log on screen. It covers the screen and closes itself once it has sent the tester somewhere.
/// </summary>
public sealed class TestPanel : Component
{
    public InputField? levelField;
    public Label? message;
    public Label? adsLabel;
    public GameObject? resetRow;
    public GameObject? confirmRow;
    public GameObject? logView;
    public Label? logText;
    public RectLayout? logContent;
    public ScrollArea? logScroll;

    /// <summary>Lines of game.log the log view shows, the newest at the bottom.</summary>
    public const int LogLines = 200;

    protected override void OnEnable()
    {
        TestTools.Message = "";
        confirmRow?.SetActive(false);
        resetRow?.SetActive(true);
        logView?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        if (_scrollToEnd > 0 && --_scrollToEnd == 0 && logScroll != null) logScroll.VerticalNormalizedPosition = 0;
    }

    private void Refresh()
    {
        if (message != null && !ReferenceEquals(message.text, TestTools.Message)) message.text = TestTools.Message;
        bool off = TestFeature.instance.Alive() && TestFeature.instance!.OFF_ads;
        string ads = off ? "Ads: off" : "Ads: on";
        if (adsLabel != null && adsLabel.text != ads) adsLabel.text = ads;
    }

    public void NextLevel()
    {
        Close();
        TestTools.NextLevel();
    }

    /// <summary>Plays the level typed in the number field; a number out of range leaves the panel up with the reason.</summary>
    public void LoadTypedLevel()
    {
        var typed = levelField?.text ?? "";
        if (levelField?.IntValue is not int level)
        {
            TestTools.Message = typed.Length == 0 ? "type a level number first" : $"\"{typed}\" is not a level number";
            return;
        }
        if (TestTools.PlayLevel(level)) Close();
    }

    public void UnlockAll() => TestTools.UnlockAll();

    public void SwitchAds() => TestTools.SwitchAds();

    public void ShowBanner() => TestTools.ShowAd("banner");

    public void ShowInterstitial()
    {
        Close();
        TestTools.ShowAd("interstitial");
    }

    public void ShowRewarded()
    {
        Close();
        TestTools.ShowAd("rewarded");
    }

    public void ShowAppOpen()
    {
        Close();
        TestTools.ShowAd("appopen");
    }

    /// <summary>The first press asks; the save is reset only by the confirmation's yes.</summary>
    public void AskResetSave()
    {
        resetRow?.SetActive(false);
        confirmRow?.SetActive(true);
    }

    public void ConfirmResetSave()
    {
        confirmRow?.SetActive(false);
        resetRow?.SetActive(true);
        TestTools.ResetSave(Runtime);
    }

    public void CancelResetSave()
    {
        confirmRow?.SetActive(false);
        resetRow?.SetActive(true);
    }

    /// <summary>The last lines of game.log, scrolled to the newest.</summary>
    public void ShowLog()
    {
        var lines = LogTail.Read(Log.FilePath, LogLines);
        ShownLogLines = lines.Count;
        if (logText != null)
        {
            logText.text = string.Join("\n", lines);
            if (logContent != null)
                logContent.sizeDelta = new System.Numerics.Vector2(logContent.sizeDelta.X, Math.Max(1, lines.Count) * logText.fontSize * LineSpacing + 40);
        }
        logView?.SetActive(true);
        // The content's new height is laid out with the next frame; the newest line is shown after it.
        _scrollToEnd = 2;
    }

    private int _scrollToEnd;

    // The label's lines are this many font sizes apart.
    private const float LineSpacing = 1.25f;

    public void HideLog() => logView?.SetActive(false);

    /// <summary>Lines the log view showed when it was last opened.</summary>
    public int ShownLogLines { get; private set; }

    public void Close() => GameObject.SetActive(false);
}
