/*
 * Gives out hints and level skips, and keeps the hint button's nudge and the step badges in step
 * with the level being played. A hint or skip comes at once when ads are off; otherwise its reward
 * method goes to the rewarded video as a callback, so it reads the save and the current object
 * afresh when it runs. Hints reach the level through the current object and the level's
 * RequestHint. Skips write the save first and then go through LoadLevel, which calls back here for
 * the hint lesson of the first levels.
 */
using System.Collections;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

// Hints, level skips and the step badges of the play screen.
public sealed partial class GameController
{
    public void ShowHint()
    {
        PlaySoundClick();
        ResetHintNudge();
        // A press while the lesson mask is up is the lesson itself, so it is free: the mask
        // closes, the button returns to the play screen and the hint is given without a video.
        if (Shown(maskHint))
        {
            ShowMaskHint(false);
            RewardHint();
            if (LevelLoaded) currentLevel!.RequestHint = true;
        }
        else if (AdsOff) RewardHint();
        else
        {
            EventController.FOLLOW_BUTTON_GAMEPLAY("hint");
            // The events sent after the video report the level the hint was bought on.
            DataParam.levelHintOrSkip = Save.currentLevel;
            ShowVideo(RewardHint, "hint");
        }
    }

    /// <summary>
    /// Also runs as the video's callback, when the object may be gone or hidden, hence the checks.
    /// RequestHint is set even if no object could show its hint.
    /// </summary>
    public void RewardHint()
    {
        if (CurrentObj.Alive() && CurrentObj!.GameObject.ActiveInHierarchy) CurrentObj.ShowHint();
        if (LevelLoaded) currentLevel!.RequestHint = true;
    }

    // A rewarded video pays for hints and skips; without an ad network nothing is loaded, so nothing is granted.
    private void ShowVideo(Action callback, string name)
    {
        var ads = RewardedAds;
        if (ads == null)
        {
            Log.Info($"no rewarded video for \"{name}\"");
            return;
        }
        ads.ShowVideo(callback, name);
    }

    /// <summary>
    /// Showing takes two steps: the cover at once, then the mask and the button from the coroutine.
    /// Hiding undoes them in the same call.
    /// </summary>
    public void ShowMaskHint(bool show)
    {
        if (show)
        {
            imgCover?.GameObject.SetActive(true);
            StartRoutine(WaitShowbtnHint());
            return;
        }
        imgCover?.GameObject.SetActive(false);
        maskHint?.SetActive(false);
        if (btnHint != null && OnPlay != null) MoveKeepingPlaceOnScreen(btnHint, OnPlay.Transform);
    }

    private IEnumerator WaitShowbtnHint()
    {
        yield return new WaitForSeconds(0.3f);
        if (maskHint == null) yield break;
        maskHint.SetActive(true);
        if (btnHint == null) yield break;
        MoveKeepingPlaceOnScreen(btnHint, maskHint.Transform);
        // The index counts among the new parent's children, so it is set only after the move.
        btnHint.Transform.SiblingIndex = 1;
    }

    private static void MoveKeepingPlaceOnScreen(GameObject element, Transform parent)
    {
        var layout = element.GetComponent<RectLayout>();
        if (layout != null) layout.SetParentKeepingScreenRect(parent);
        else element.Transform.SetParent(parent, true);
    }

    /// <summary>
    /// Relies on LoadLevel having set Save.currentLevel and currentLevel. Each flag is saved as its
    /// level's hint is requested, so replaying levels 1 to 3 does not request it again.
    /// </summary>
    public void Showhint3level()
    {
        var save = Save;
        var level = currentLevel;
        switch (save.currentLevel)
        {
            case 1 when !save.showHintlevel1:
                save.showHintlevel1 = true;
                if (level != null) level.RequestHint = true;
                break;
            case 2 when !save.showHintlevel2:
                save.showHintlevel2 = true;
                if (level != null) level.RequestHint = true;
                break;
            case 3 when !save.showHintlevel3:
                save.showHintlevel3 = true;
                if (DataParam.on_hint_button) ShowMaskHint(true);
                else if (level != null) level.RequestHint = true;
                break;
        }
        btnHint?.SetActive(DataParam.on_hint_button);
    }

    public void NextLvVideo()
    {
        PlaySoundClick();
        if (!AdsOff)
        {
            EventController.SKIP_LEVEL_NAME(Save.currentLevel);
            DataParam.levelHintOrSkip = Save.currentLevel;
            ShowVideo(RewardNextLevel, "nextlevel");
            return;
        }
        // On the last level this stops: with 3 levels, m is 4 on level 3 and nothing changes.
        int m = Save.currentLevel + 1;
        if (m > TotalLevel) return;
        Save.currentLevel = m;
        // Raised before loading, because LoadLevel refuses a level above the highest one reached.
        if (Save.hightestLevel < m) Save.hightestLevel = m;
        LoadLevel(m);
    }

    /// <summary>
    /// Past the last level the save is left alone and LoadLevel wraps round: with 3 levels, level 3
    /// asks for 4 and gets 1. A save still at 0 counts as level 1, so the skip leads to level 2.
    /// </summary>
    public void RewardNextLevel()
    {
        int c = Save.currentLevel;
        if (c + 1 <= TotalLevel)
        {
            if (c == 0) c = 1;
            Save.currentLevel = c + 1;
            if (Save.hightestLevel < c + 1) Save.hightestLevel = c + 1;
        }
        LoadLevel(c + 1);
    }

    public void BtnHintIsPress(bool pressed)
    {
        SetHintButtonInteractable(!pressed);
        // NOTE: odd as it reads (and on the error channel), this is the game's own record that the hint button
        // was handed back, not a leftover; keep it word for word.
        if (!pressed) Log.Marker("========= vao day");
    }

    private void SetHintButtonInteractable(bool interactable)
    {
        var button = btnHint?.GetComponent<Button>();
        if (button != null) button.interactable = interactable;
    }

    /// <summary>The hint-button nudge starts over: 10 s, rewound, not running.</summary>
    internal void ResetHintNudge()
    {
        countTime = 10f;
        DoAnimBtnHint(false);
        OnProcess_anim = false;
    }

    public void DoAnimBtnHint(bool play)
    {
        var tween = btnHint?.GetComponent<TweenComponent>();
        if (tween == null) return;
        if (play) tween.Play();
        else tween.Rewind();
    }

    public void ResetAnimBtnHint() => ResetHintNudge();

    // Counts down while nothing happens; at zero the hint button starts its nudge.
    private void HintNudgeCountdown()
    {
        // These states pause the countdown without resetting it; the time left carries on
        // afterwards.
        if (Shown(Win) || !LevelLoaded || Shown(maskHint) || !currentLevel!.GameObject.ActiveInHierarchy) return;
        if (SettingPopUp_.Alive() && SettingPopUp_!.GameObject.ActiveInHierarchy) return;
        if (CurrentObj.Alive() && !CurrentObj!.hintIsOn) countTime -= Time.DeltaTime;
        // countTime stays at or below zero once it runs out, so the flag keeps Play from being
        // called every frame until ResetHintNudge clears it.
        if (countTime <= 0 && !OnProcess_anim)
        {
            OnProcess_anim = true;
            DoAnimBtnHint(true);
        }
    }

    /// <summary>
    /// orderTP needs an entry for each badge shown. Steps beyond the badges present are dropped.
    /// </summary>
    public void SetDisplayTypePlay(int numberTP, int[] orderTP)
    {
        if (TypePlayParent == null) return;
        var parent = TypePlayParent.Transform;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).GameObject.SetActive(false);
        var grid = TypePlayParent.GetComponent<GridLayout>();
        if (grid != null) grid.constraintCount = numberTP;
        for (int i = 0; i < numberTP && i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            child.SetActive(true);
            child.GetComponent<TypePlay>()?.SetDisplay(orderTP[i]);
        }
        DisplayStatusTypePlay();
    }

    /// <summary>
    /// indexOrder counts from 1, badges from 0. With 4 steps and indexOrder 2, badge 0 is done,
    /// badge 1 shows as current and badges 2 and 3 are hidden; once the object is inactive, badge 1
    /// is done too. Without a current object, current is 0 and all the steps' badges are hidden.
    /// </summary>
    public void DisplayStatusTypePlay()
    {
        if (TypePlayParent == null || !LevelLoaded) return;
        var parent = TypePlayParent.Transform;
        int steps = currentLevel!.objects.Count;
        int current = CurrentObj.Alive() ? CurrentObj!.indexOrder : 0;
        // A solved step hides its object; its badge shows the tick while its transition plays.
        bool solved = CurrentObj.Alive() && !CurrentObj!.GameObject.ActiveSelf;
        for (int i = 0; i < steps && i < parent.ChildCount; i++)
        {
            var badge = parent.GetChild(i).GameObject.GetComponent<TypePlay>();
            if (badge == null) continue;
            if (i + 1 < current || (i + 1 == current && solved)) badge.Done();
            else if (i + 1 == current) badge.Show();
            else badge.Hide();
        }
    }

    /// <summary>Greys the pen while its ink has run out.</summary>
    public void RunOutSquid(bool runOut)
    {
        if (Pen == null || Pen.ChildCount == 0) return;
        var sprite = Pen.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = runOut ? new Color(0.84f, 0.84f, 0.84f, 1f) : Color.White;
    }

    public void BtnNextStep()
    {
        if (LevelLoaded) currentLevel!.NextStep();
    }

    public void Vibrate()
    {
        if (!Save.offvibra) Runtime.Haptics.MediumImpact();
    }
}
