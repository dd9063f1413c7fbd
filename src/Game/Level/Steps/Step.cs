using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// One way a step is solved: what the routed press, hold and release do, how a lost press is let go of,
/// what runs each frame and each fixed step, the hint, what the template must hold, the badge and the
/// step's fields of the runner's state line. Every field and stored value stays on the step object
/// (<see cref="ObjectController"/>); a kind keeps no state of its own, so one instance serves every step
/// of every level. Each kind is one row of <see cref="Steps"/>.
/// </summary>
public abstract class Step
{
    /// <summary>The <see cref="typePlay"/> value a step object carries to be solved this way.</summary>
    public abstract typePlay Kind { get; }

    /// <summary>The code the step badges know this kind by: its <see cref="typePlay"/> value plus one.</summary>
    public int BadgeCode => (int)Kind + 1;

    /// <summary>The badge's animation while this kind's step is the current one.</summary>
    public abstract string BadgeAnimation { get; }

    /// <summary>The badge's icon for this kind, one of the game controller's sprites.</summary>
    public abstract Sprite? BadgeIcon(GameController game);

    /// <summary>Set-up when the step object first runs, before its hint is shown by a standing request.</summary>
    public abstract void SetUp(ObjectController step);

    /// <summary>Each frame while the step object is shown.</summary>
    public abstract void Frame(ObjectController step);

    /// <summary>Each fixed step while the step object is shown: hint hands and returning pieces move.</summary>
    public abstract void FixedStep(ObjectController step);

    /// <summary>A press the game controller routes here (it passed the routing gate).</summary>
    public abstract void Press(ObjectController step);

    /// <summary>Each frame the routed press is held.</summary>
    public abstract void Hold(ObjectController step);

    /// <summary>The routed press is released: the step is judged.</summary>
    public abstract void Release(ObjectController step);

    /// <summary>The routed press will never be released (the app lost focus): let go, judge nothing.</summary>
    public abstract void Cancel(ObjectController step);

    /// <summary>Shows how to solve the step.</summary>
    public abstract void ShowHint(ObjectController step);

    /// <summary>Says once, at load, what this kind misses in the level template: one error line each.</summary>
    public abstract void CheckTemplate(ObjectController step, string file);

    /// <summary>Moves the step's visible parts under the level's shared parents, so they show from the start.</summary>
    public abstract void Gather(ObjectController step, LevelController level);

    /// <summary>The step's first child (its piece, its drawing zone) under <paramref name="shared"/>, keeping its place in the world.</summary>
    protected static void GatherFirstChild(ObjectController step, Transform? shared)
    {
        var t = step.Transform;
        if (shared != null && t.ChildCount > 0) t.GetChild(0).SetParent(shared, true);
    }

    /// <summary>The names of this kind's fields in the state line's <c>current</c> object, in the order written.</summary>
    public abstract IReadOnlyList<string> StateFields { get; }

    /// <summary>Writes this kind's fields of the state line for its step (every name of <see cref="StateFields"/>).</summary>
    public abstract void WriteState(ObjectController step, Utf8JsonWriter w);

    /// <summary>A hint that is one object shown as it stands (a tap's rings, a rub's hand): shown once.</summary>
    protected static void ShowHintObject(ObjectController step, GameObject? hint)
    {
        if (step.hintIsOn) return;
        step.hintIsOn = true;
        hint?.SetActive(true);
    }

    protected static void HideHintObject(ObjectController step, GameObject? hint)
    {
        step.hintIsOn = false;
        hint?.SetActive(false);
    }

    /// <summary>Another kind's step is current: this kind's fields read null.</summary>
    public void WriteAbsent(Utf8JsonWriter w)
    {
        var fields = StateFields;
        for (int i = 0; i < fields.Count; i++) w.WriteNull(fields[i]);
    }
}
