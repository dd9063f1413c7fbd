using System.Globalization;
using LittleFixes.Engine;
using LittleFixes.Engine.Localization;

namespace LittleFixes.Game;

// What a desktop window asks of the gameplay scene: Esc steps back one screen, a window that changes
// shape is fitted again, and the level label keeps its number when the language changes.
public sealed partial class GameController
{
    [NotSerialized] private int fittedWidth, fittedHeight;

    /// <summary>
    /// Esc: closes the top panel (the language list, then the settings), or leaves the level or the win
    /// panel for home. Nothing happens while a loading bar, an ad's black cover or the hint lesson is up,
    /// nor on the home screen itself.
    /// </summary>
    public void BackOneStep()
    {
        if (loading != null || Shown(TestPanelBlack) || Shown(maskHint)) return;
        var panel = SettingPopUp_.Alive() ? SettingPopUp_ : null;
        if (panel != null && Shown(panel.multiLanguagePanel))
        {
            panel.PlaySoundClick();
            panel.BtnCloseMultiLanguage();
            return;
        }
        if (Shown(setting))
        {
            // The settings screen opened over a hidden home or level goes back to it; the panel over home just closes.
            if (!Shown(Home) && !Shown(OnPlay) && !Shown(Win)) OffSetting();
            else if (panel != null)
            {
                panel.CloseMe();
                panel.HideSetting();
            }
            else setting!.SetActive(false);
            return;
        }
        if (LevelLoaded && (Shown(OnPlay) || Shown(Win))) BackHome();
    }

    /// <summary>The level label's word was written again (a change of language): show the level's label with its number again.</summary>
    public void LevelLabelLocalized()
    {
        if (txtLevel == null) return;
        var localized = txtLevel.GetComponent<LocalizedText>();
        if (localized != null) TextTermLevel = localized.Text;
        if (LevelLoaded && DataManager.instance.Alive())
            txtLevel.text = LevelLabel(Save.currentLevel);
    }

    /// <summary>"Level 5", "第5关": the language's own label for a level, its number where the language puts it.</summary>
    public string LevelLabel(int n) => Runtime.Localization.GetTranslation("level_number", n);

    // NOTE: a phone keeps its shape, but a window is resized, maximised and made full screen; fitting
    // only at the start would leave a landscape window with a portrait layout. The win zoom owns the
    // camera's size while it runs, so it keeps it.
    private void RefitWhenResized()
    {
        int w = Runtime.Graphics.Width, h = Runtime.Graphics.Height;
        if (w == fittedWidth && h == fittedHeight) return;
        bool first = fittedWidth == 0;
        fittedWidth = w;
        fittedHeight = h;
        if (first) return;
        bool zooming = LevelLoaded && currentLevel!.ResultStatus_ >= ResultStatus.BeginZoomCam;
        float size = cam?.OrthographicSize ?? 0;
        SetCanvas();
        if (zooming && cam != null) cam.OrthographicSize = size;
    }
}
