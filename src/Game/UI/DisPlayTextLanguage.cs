using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// Puts the player's progress into a localized "Level x" text elsewhere in the interface; bound to the
/// text's localize event, so the numbers come back after every change of language.
/// </summary>
public sealed class DisPlayTextLanguage : Component
{
    public Label? TxtDisplay;
    public string TextChange = "";

    public void Settext()
    {
        if (TxtDisplay == null) return;
        var save = DataManager.instance.Alive() ? DataManager.instance!.saveData : null;
        Log.Info("DisPlayTextLanguage before: " + TxtDisplay.text);
        TxtDisplay.text = ProgressText.Fill(TxtDisplay.text, ProgressText.Reached(save), ProgressText.TotalLevels);
        Log.Info("DisPlayTextLanguage after: " + TxtDisplay.text);
    }
}
