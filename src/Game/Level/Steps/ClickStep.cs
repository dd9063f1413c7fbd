using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The tap kind: a press on the step object's own collider, released where it was pressed. The press
/// comes from the collider (<see cref="ObjectController.OnMouseButtonDown_Click"/>); the routed release
/// judges it.
/// </summary>
public sealed class ClickStep : Step
{
    public override typePlay Kind => typePlay.Click;
    public override string BadgeAnimation => "Active";
    public override Sprite? BadgeIcon(GameController game) => game.imgClick;
    public override IReadOnlyList<string> StateFields => Fields;

    private static readonly string[] Fields = { "moment" };

    public override void SetUp(ObjectController step) { }
    public override void Frame(ObjectController step) { }
    public override void FixedStep(ObjectController step) { }

    // The press comes from the object's own collider; a tap has nothing to do while held.
    public override void Press(ObjectController step) { }
    public override void Hold(ObjectController step) { }

    public override void Release(ObjectController step) => Tap(step);

    public override void Cancel(ObjectController step) { }

    public override void ShowHint(ObjectController step) => ShowHintTap(step);

    public override void CheckTemplate(ObjectController step, string file) { }

    public override void Gather(ObjectController step, LevelController level) { }

    // Whether a tap that waits for its moment would count now; null for a tap that counts at any time.
    public override void WriteState(ObjectController step, Utf8JsonWriter w)
    {
        var moment = step.GetComponent<TapMoment>();
        if (moment != null) w.WriteBoolean("moment", moment.IsOpen);
        else w.WriteNull("moment");
    }

    /// <summary>The release: a tap where the press was solves the step.</summary>
    internal static void Tap(ObjectController step)
    {
        if (!step.MouseDown_click_isOn) return;
        if (!PointerWorld.Same(PointerWorld.Position(step.Runtime), step.contantPos))
        {
            step.Log.Info("click wrong");
            return;
        }
        if (!TapMoment.Allows(step)) return;
        step.Log.Info("true click");
        HideHintTap(step);
        step.TrueAction(step.NameAnim);
        SoundController.instance?.PlaySound(1);
    }

    internal static void ShowHintTap(ObjectController step) => ShowHintObject(step, step.HintClick);

    internal static void HideHintTap(ObjectController step) => HideHintObject(step, step.HintClick);
}
