using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The gallery's language button: it starts the gallery in the first of <see cref="languages"/> and
/// each press shows the next one, so every localized text of the scene is seen in each language.
/// </summary>
public sealed class GalleryLanguages : Component
{
    public List<string> languages = new() { "English", "Vietnamese" };

    private int _shown;

    protected override void Start()
    {
        // WARNING: choosing a language is remembered in the prefs, as the settings panel's choice is.
        if (languages.Count > 0) Runtime.Localization.SetLanguage(languages[0]);
    }

    /// <summary>Shows the next language of the list.</summary>
    public void NextLanguage()
    {
        if (languages.Count == 0) return;
        _shown = (_shown + 1) % languages.Count;
        Runtime.Localization.SetLanguage(languages[_shown]);
    }
}
