using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The hidden spot (the home screen's logo): seven taps within three seconds open the test tools and show
/// their panel. Nothing on screen gives it away.
/// </summary>
public sealed class TestToolsGate : Component, IPressable
{
    public const int Taps = 7;
    public const float WithinSeconds = 3f;

    /// <summary>The test panel to show.</summary>
    public GameObject? panel;

    private readonly double[] _taps = new double[Taps];
    private int _count;

    public bool Interactable => true;
    void IPressable.PointerDown() { }
    void IPressable.PointerUp() { }

    void IPressable.Click()
    {
        // Real time: the gesture works while game time is stopped.
        double now = Time.RealtimeSinceStartup;
        _taps[_count % Taps] = now;
        _count++;
        if (_count < Taps || now - _taps[_count % Taps] > WithinSeconds) return;
        _count = 0;
        TestTools.Enable(Runtime);
        if (panel != null) panel.SetActive(true);
    }
}
