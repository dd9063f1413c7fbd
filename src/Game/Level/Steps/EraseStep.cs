using System.Globalization;
using System.Numerics;
using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The erase kind: rub away covering masks with the game's eraser. The eraser follows the pointer from
/// press to release and the masks rub themselves under its tip. Only a release is judged: the step is
/// solved when every mask that must go has been rubbed to percentEraseWin; decoys are covered again at
/// every release, so rubbing them never counts and never shows for long.
/// </summary>
public sealed class EraseStep : Step
{
    private static readonly string[] Fields = { "masks" };

    public override typePlay Kind => typePlay.Erase;
    public override string BadgeAnimation => "Erase";
    public override Sprite? BadgeIcon(GameController game) => game.imgErase;
    public override IReadOnlyList<string> StateFields => Fields;

    public override void SetUp(ObjectController step) { }
    public override void Frame(ObjectController step) { }
    public override void FixedStep(ObjectController step) { }

    public override void Press(ObjectController step) => PickUpEraser(step);

    public override void Hold(ObjectController step) => Rub(step);

    public override void Release(ObjectController step) => Lift(step);

    public override void Cancel(ObjectController step) => CancelRub(step);

    public override void ShowHint(ObjectController step) => ShowHintMasks(step);

    public override void Gather(ObjectController step, LevelController level)
    {
        if (level.AllScrath == null) return;
        foreach (var mask in step.VelmoraManager_)
            if (mask.Alive()) mask.Transform.SetParent(level.AllScrath, true);
    }

    // Each mask with how much of its cover is rubbed away now (a decoy reads 0 again after a release).
    public override void WriteState(ObjectController step, Utf8JsonWriter w)
    {
        w.WriteStartArray("masks");
        foreach (var mask in step.VelmoraManager_)
        {
            if (!mask.Alive()) continue;
            w.WriteStartObject();
            w.WriteString("name", mask.GameObject.Name);
            w.WriteString("action", mask.Role.ToString());
            w.WriteNumber("progress", StateLine.Round(mask.Card.Alive() ? mask.Card!.ErasedFraction : 0f));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static Transform? EraserTool => ObjectController.Game?.Eraser.Alive() == true ? ObjectController.Game!.Eraser!.Transform : null;

    internal static void PickUpEraser(ObjectController step)
    {
        var eraser = EraserTool;
        if (eraser != null)
        {
            eraser.Position = new Vector3(PointerWorld.Position(step.Runtime), 0);
            eraser.GameObject.SetActive(true);
        }
        // The hint goes with the first rub and stays gone: hintIsOn is kept, so a new request shows nothing.
        step.HintErase?.SetActive(false);
    }

    internal static void Rub(ObjectController step)
    {
        var eraser = EraserTool;
        if (eraser == null) return;
        var p = PointerWorld.Position(step.Runtime);
        var at = eraser.Position;
        if (PointerWorld.Same(p, new Vector2(at.X, at.Y))) return;
        SoundController.instance?.PlaySoundErase(true);
        eraser.Position = new Vector3(p, 0);
    }

    internal static void Lift(ObjectController step)
    {
        PutEraserAway();
        var masks = step.VelmoraManager_;
        int mustGo = 0, rubbed = 0;
        for (int i = 0; i < masks.Length; i++)
        {
            var mask = masks[i];
            if (!mask.Alive() || mask.Role != Velmora.Action.TrueErase) continue;
            mustGo++;
            if (mask.CurrentProgress >= step.percentEraseWin) rubbed++;
        }
        if (mustGo > 0 && rubbed == mustGo)
        {
            OffAllScratchTrue(step);
            step.TrueAction(step.NameAnim);
            HideHintMasks(step);
        }
        ClearDecoys(step);
    }

    /// <summary>
    /// The app lost focus mid-rub: the eraser goes and the sound stops as at a release, and decoys are
    /// covered again, but nothing is judged: the player never lifted the finger. The rubbing is kept.
    /// </summary>
    internal static void CancelRub(ObjectController step)
    {
        PutEraserAway();
        ClearDecoys(step);
    }

    private static void PutEraserAway()
    {
        SoundController.instance?.PlaySoundErase(false);
        EraserTool?.GameObject.SetActive(false);
    }

    private static void ClearDecoys(ObjectController step)
    {
        var masks = step.VelmoraManager_;
        for (int i = 0; i < masks.Length; i++)
        {
            var mask = masks[i];
            if (mask.Alive() && mask.Role == Velmora.Action.FalseErase) mask.ClearInstantly();
        }
    }

    /// <summary>Hides every mask that had to be rubbed away; decoys stay, untouched.</summary>
    internal static void OffAllScratchTrue(ObjectController step)
    {
        var masks = step.VelmoraManager_;
        for (int i = 0; i < masks.Length; i++)
        {
            var mask = masks[i];
            if (mask.Alive() && mask.Role == Velmora.Action.TrueErase) mask.GameObject.SetActive(false);
        }
    }

    internal static void ShowHintMasks(ObjectController step) => ShowHintObject(step, step.HintErase);

    internal static void HideHintMasks(ObjectController step) => HideHintObject(step, step.HintErase);

    /// <summary>What an erase step needs of its template, each fault one line naming the file, the step and the field.</summary>
    public override void CheckTemplate(ObjectController step, string file)
    {
        string where = $"{file}: erase step {step.GameObject.Name}";
        float percent = step.percentEraseWin;
        if (!(percent >= 0f && percent <= 1f))
        {
            // Outside 0..1 the step would be solved by any release, or by none: the nearest sane value is used.
            float used = float.IsNaN(percent) ? ObjectController.DefaultPercentEraseWin : System.Math.Clamp(percent, 0f, 1f);
            step.Log.Error($"{where}: percentEraseWin is {percent.ToString(CultureInfo.InvariantCulture)}, outside 0..1; using {used.ToString(CultureInfo.InvariantCulture)}");
            step.percentEraseWin = used;
        }
        int mustGo = 0;
        var masks = step.VelmoraManager_;
        for (int i = 0; i < masks.Length; i++)
        {
            var mask = masks[i];
            if (!mask.Alive())
            {
                step.Log.Error($"{where}: VelmoraManager_[{i}] is missing");
                continue;
            }
            if (mask.Role == Velmora.Action.TrueErase) mustGo++;
            // A mask without its manager's mask part says so itself ("Velmora is null!").
            if (mask.Card.Alive() && mask.ScratchSurfaceSprite == null)
            {
                step.Log.Error($"{where}: mask {mask.GameObject.Name} (VelmoraManager_[{i}]) has no ScratchSurfaceSprite, so it cannot be rubbed");
                mask.Card!.CoverFaultReported = true;
            }
        }
        if (mustGo == 0)
            step.Log.Error($"{where}: VelmoraManager_ has no TrueErase mask, so rubbing never solves the step");
    }
}
