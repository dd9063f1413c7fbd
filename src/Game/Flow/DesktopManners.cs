using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// What a player expects of a desktop window, in every scene: Esc steps back (what is drawn over every
/// screen, such as a full-screen ad, answers it first; else the top panel closes, or the screen goes back one), F11 switches full screen, and the window opens next time at the size it
/// was left at. Lives for the whole run, like the data manager.
/// </summary>
public sealed class DesktopManners : Component
{
    public static DesktopManners? instance;

    /// <summary>The prefs key of the window's size, "1280x720". NOTE: a stored key; renaming it forgets every player's window.</summary>
    public const string PrefsKey = "LF_WindowSize";

    /// <summary>The smallest window kept; anything smaller is a stored size gone wrong.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    protected override void Awake()
    {
        if (!RunLongInstance.Claim(ref instance, this)) return;
        Runtime.FocusChanged -= OnFocusChanged;
        Runtime.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        Runtime.FocusChanged -= OnFocusChanged;
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.F11)) Runtime.Window.ToggleFullScreen();
        if (input.GetKeyDown(Key.Escape)) BackOneStep();
    }

    private readonly List<ITakesBackKey> _overScreens = new();

    private void BackOneStep()
    {
        if (TakenOverTheScreen()) return;
        var game = GameController.instance;
        if (game.Alive()) { game!.BackOneStep(); return; }
        var menu = MenuLevelScene.instance;
        if (menu.Alive() && !menu!.loading.Alive()) menu.BtnHome();
    }

    // What is drawn over every screen (a full-screen ad) answers the key first, each in its own way.
    private bool TakenOverTheScreen()
    {
        Runtime.FindObjectsOfType(_overScreens);
        bool taken = false;
        for (int i = 0; i < _overScreens.Count && !taken; i++) taken = _overScreens[i].Back();
        _overScreens.Clear();
        return taken;
    }

    // Every end of a run is a loss of focus first, so the size is kept then; the store is flushed after.
    private void OnFocusChanged(bool focused)
    {
        if (focused) return;
        var (w, h) = Runtime.Window.WindowedSize;
        if (w >= MinWidth && h >= MinHeight) Runtime.Prefs.SetString(PrefsKey, Format(w, h));
    }

    public static string Format(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stored size "WxH" within the limits; false for anything else.</summary>
    public static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWidth and <= 16384 && height is >= MinHeight and <= 16384;
    }
}
