namespace LittleFixes.Game;

/// <summary>
/// Something drawn over every screen that answers the window's back key (Esc) before the screen under it:
/// a full-screen ad of an ad network closes as its own close control would, and the key goes no further.
/// </summary>
public interface ITakesBackKey
{
    /// <summary>True when the key was taken (even if it did nothing, as under an interstitial's countdown).</summary>
    bool Back();
}
