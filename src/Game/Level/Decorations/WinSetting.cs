using LittleFixes.Engine;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Game;

/// <summary>
/// The win panel's animation: it plays again at every showing, and an event near its end freezes it
/// where it is and tells the level that the panel is done.
/// </summary>
public sealed class WinSetting : Component
{
    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
    }

    public void HideComponentWinPopUp()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        var game = GameController.instance;
        if (game.Alive() && game!.currentLevel.Alive()) game.currentLevel!.SetResultStatus(ResultStatus.FinishWinStatus);
    }
}
