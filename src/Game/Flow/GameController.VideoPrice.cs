using System.Collections;
using LittleFixes.Engine;
using LittleFixes.Engine.Localization;

namespace LittleFixes.Game;

// What a video costs, said before and after: the hint button wears a video badge whenever its next hint
// is paid, and a video closed before its end says for a moment that only the whole video earns the reward.
public sealed partial class GameController
{
    /// <summary>The hint button's video badge.</summary>
    public GameObject? hintVideoBadge;

    /// <summary>The play screen's short notice that a video closed early earned nothing.</summary>
    public GameObject? videoNotice;
    public LocalizedText? videoNoticeText;

    /// <summary>How long the notice stays, in seconds of game time.</summary>
    public float videoNoticeSeconds = 2.5f;

    [NotSerialized] private int _videoNoticeShown;

    /// <summary>The next press of the hint button shows a video first: ads on and no free lesson hint up.</summary>
    public bool NextHintIsPaid => !AdsOff && !Shown(maskHint);

    private void ShowHintPrice()
    {
        if (hintVideoBadge == null) return;
        bool paid = NextHintIsPaid;
        if (hintVideoBadge.ActiveSelf != paid) hintVideoBadge.SetActive(paid);
    }

    /// <summary>
    /// A rewarded video for <paramref name="reward"/> ("hint" or "nextlevel") was closed before its end: the
    /// play screen says for a moment that the whole video earns it.
    /// </summary>
    public void WholeVideoNeeded(string reward)
    {
        if (videoNotice == null || !Shown(OnPlay)) return;
        videoNotice.SetActive(true);
        videoNoticeText?.SetTerm(reward == "nextlevel" ? "video_whole_skip" : "video_whole_hint");
        StartRoutine(HideVideoNotice(++_videoNoticeShown));
    }

    private IEnumerator HideVideoNotice(int shown)
    {
        yield return new WaitForSeconds(videoNoticeSeconds);
        if (shown == _videoNoticeShown) videoNotice?.SetActive(false);
    }
}
