using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// While the test tools are open, a double tap on the level label during play jumps to the next level. The
/// label catches presses only from then on, so a player's build hands every press under it to the level.
/// </summary>
public sealed class LevelLabelTaps : Component, IPressable
{
    public const float DoubleTapSeconds = 0.4f;

    private double _lastTap = double.NegativeInfinity;

    /// <summary>Puts the double tap on the label's pill (its parent), which starts catching presses.</summary>
    public static void Attach(Label label)
    {
        var pill = label.Transform.Parent?.GameObject ?? label.GameObject;
        if (pill.GetComponent<LevelLabelTaps>() != null) return;
        pill.AddComponent<LevelLabelTaps>();
        if (pill.GetComponent<Image>() is { } image) image.raycastTarget = true;
        else label.raycastTarget = true;
    }

    public bool Interactable => true;
    void IPressable.PointerDown() { }
    void IPressable.PointerUp() { }

    void IPressable.Click()
    {
        double now = Time.RealtimeSinceStartup;
        bool second = now - _lastTap <= DoubleTapSeconds;
        _lastTap = second ? double.NegativeInfinity : now;
        if (!second || !TestTools.Enabled) return;
        if (GameController.instance.Alive() && GameController.instance!.LevelLoaded) TestTools.NextLevel();
    }
}
