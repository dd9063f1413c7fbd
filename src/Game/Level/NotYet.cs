using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// A prop of a later step that the player may reach for too soon: with a collider of its own (laid a little
/// behind the step's, so the step's wins once it is in play), a press on it before <see cref="step"/> is in play
/// is a <see cref="WrongMove"/>: the pegs before the wash, the lid before the letter. From the step's turn on
/// a press here does nothing.
/// </summary>
public sealed class NotYet : WrongMove
{
    public ObjectController? step;

    protected override void OnPointerDown()
    {
        var game = GameController.instance.Alive() ? GameController.instance : null;
        var current = game?.CurrentObj;
        if (!step.Alive() || !current.Alive() || game!.currentLevel?.AllowPlayLevel != true) return;
        // Only while an earlier step is the one in play: not during its transition, nor once this one is reached.
        if (!current!.GameObject.ActiveInHierarchy || current.indexOrder >= step!.indexOrder) return;
        Wrong($"{GameObject.Name} before its turn");
    }
}
