using System.Globalization;
using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

// The Erase kind: rub away covering masks with the game's eraser. The eraser follows the pointer from
// press to release and the masks rub themselves under its tip. Only a release is judged: the step is
// solved when every mask that must go has been rubbed to percentEraseWin; decoys are covered again at
// every release, so rubbing them never counts and never shows for long.
public sealed partial class ObjectController
{
    /// <summary>Erased fraction each must-go mask needs when nothing else is set.</summary>
    public const float DefaultPercentEraseWin = 0.85f;

    public VelmoraManager[] VelmoraManager_ = Array.Empty<VelmoraManager>();
    public float percentEraseWin = DefaultPercentEraseWin;
    public GameObject? HintErase;

    private static Transform? EraserTool => Game?.Eraser.Alive() == true ? Game!.Eraser!.Transform : null;

    public void OnMouseButtonDown_Erase()
    {
        var eraser = EraserTool;
        if (eraser != null)
        {
            eraser.Position = new Vector3(PointerWorld.Position(Runtime), 0);
            eraser.GameObject.SetActive(true);
        }
        // The hint goes with the first rub and stays gone: hintIsOn is kept, so a new request shows nothing.
        HintErase?.SetActive(false);
    }

    public void OnMouseButton_Erase()
    {
        var eraser = EraserTool;
        if (eraser == null) return;
        var p = PointerWorld.Position(Runtime);
        var at = eraser.Position;
        if (PointerWorld.Same(p, new Vector2(at.X, at.Y))) return;
        SoundController.instance?.PlaySoundErase(true);
        eraser.Position = new Vector3(p, 0);
    }

    public void OnMouseButtonUp_Erase()
    {
        PutEraserAway();
        int mustGo = 0, rubbed = 0;
        for (int i = 0; i < VelmoraManager_.Length; i++)
        {
            var mask = VelmoraManager_[i];
            if (!mask.Alive() || mask.Role != Velmora.Action.TrueErase) continue;
            mustGo++;
            if (mask.CurrentProgress >= percentEraseWin) rubbed++;
        }
        if (mustGo > 0 && rubbed == mustGo)
        {
            OffAllScratchTrue();
            TrueAction(NameAnim);
            HideHintErase();
        }
        ClearDecoys();
    }

    /// <summary>
    /// The app lost focus mid-rub: the eraser goes and the sound stops as at a release, and decoys are
    /// covered again, but nothing is judged: the player never lifted the finger. The rubbing is kept.
    /// </summary>
    internal void CancelRub_Erase()
    {
        PutEraserAway();
        ClearDecoys();
    }

    private static void PutEraserAway()
    {
        SoundController.instance?.PlaySoundErase(false);
        EraserTool?.GameObject.SetActive(false);
    }

    private void ClearDecoys()
    {
        for (int i = 0; i < VelmoraManager_.Length; i++)
        {
            var mask = VelmoraManager_[i];
            if (mask.Alive() && mask.Role == Velmora.Action.FalseErase) mask.ClearInstantly();
        }
    }

    /// <summary>Hides every mask that had to be rubbed away; decoys stay, untouched.</summary>
    internal void OffAllScratchTrue()
    {
        for (int i = 0; i < VelmoraManager_.Length; i++)
        {
            var mask = VelmoraManager_[i];
            if (mask.Alive() && mask.Role == Velmora.Action.TrueErase) mask.GameObject.SetActive(false);
        }
    }

    public void ShowHintErase()
    {
        if (hintIsOn) return;
        hintIsOn = true;
        HintErase?.SetActive(true);
    }

    public void HideHintErase()
    {
        hintIsOn = false;
        HintErase?.SetActive(false);
    }

    /// <summary>What an Erase step needs of its template, each fault one line naming the file, the step and the field.</summary>
    private void CheckTemplate_Erase(string file)
    {
        string where = $"{file}: erase step {GameObject.Name}";
        if (!(percentEraseWin >= 0f && percentEraseWin <= 1f))
        {
            // Outside 0..1 the step would be solved by any release, or by none: the nearest sane value is used.
            float used = float.IsNaN(percentEraseWin) ? DefaultPercentEraseWin : System.Math.Clamp(percentEraseWin, 0f, 1f);
            Log.Error($"{where}: percentEraseWin is {percentEraseWin.ToString(CultureInfo.InvariantCulture)}, outside 0..1; using {used.ToString(CultureInfo.InvariantCulture)}");
            percentEraseWin = used;
        }
        int mustGo = 0;
        for (int i = 0; i < VelmoraManager_.Length; i++)
        {
            var mask = VelmoraManager_[i];
            if (!mask.Alive())
            {
                Log.Error($"{where}: VelmoraManager_[{i}] is missing");
                continue;
            }
            if (mask.Role == Velmora.Action.TrueErase) mustGo++;
            // A mask without its manager's mask part says so itself ("Velmora is null!").
            if (mask.Card.Alive() && mask.ScratchSurfaceSprite == null)
            {
                Log.Error($"{where}: mask {mask.GameObject.Name} (VelmoraManager_[{i}]) has no ScratchSurfaceSprite, so it cannot be rubbed");
                mask.Card!.CoverFaultReported = true;
            }
        }
        if (mustGo == 0)
            Log.Error($"{where}: VelmoraManager_ has no TrueErase mask, so rubbing never solves the step");
    }
}
