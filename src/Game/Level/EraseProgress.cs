using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>A mask's erased fraction as its progress meter reports it.</summary>
public delegate void EraseProgressChanged(float progress);

/// <summary>
/// A mask's progress meter: after the mask's update in frames where the player rubbed it, takes its
/// erased fraction into <see cref="currentProgress"/> and says when it is all erased (all covered again
/// in Restore mode). A clear is not measured until the next rub, so a decoy cleared at release keeps
/// its last figure until it is rubbed again.
/// </summary>
public sealed class EraseProgress : Component
{
    /// <summary>The mask measured; its manager fills it in when the template leaves it out.</summary>
    public Velmora? Card;

    [NotSerialized] public float currentProgress;
    [NotSerialized] public bool isCompleted;
    [NotSerialized] public ScratchMode scratchMode = ScratchMode.Erase;

    public event EraseProgressChanged? OnProgress;
    public event EraseProgressChanged? OnCompleted;

    protected override void LateUpdate()
    {
        if (!Card.Alive()) return;
        Card!.UpdateMask();
        UpdateProgress();
    }

    /// <summary>One measure, as after the mask's update.</summary>
    public void UpdateProgress()
    {
        var card = Card!;
        if (card.Mode != scratchMode)
        {
            scratchMode = card.Mode;
            isCompleted = false;
        }
        if (!card.IsScratched || isCompleted) return;
        currentProgress = card.ErasedFraction;
        OnProgress?.Invoke(currentProgress);
        if (OnCompleted == null) return;
        bool done = scratchMode == ScratchMode.Erase ? currentProgress == 1f : currentProgress == 0f;
        if (!done) return;
        OnCompleted(currentProgress);
        isCompleted = true;
        Log.Info("complete");
    }
}
