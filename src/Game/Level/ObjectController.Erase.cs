using LittleFixes.Engine;

namespace LittleFixes.Game;

// The erase kind's fields and operations; what they do is the erase kind's (Steps/EraseStep.cs).
public sealed partial class ObjectController
{
    /// <summary>Erased fraction each must-go mask needs when nothing else is set.</summary>
    public const float DefaultPercentEraseWin = 0.85f;

    public VelmoraManager[] VelmoraManager_ = Array.Empty<VelmoraManager>();
    public float percentEraseWin = DefaultPercentEraseWin;
    public GameObject? HintErase;

    public void OnMouseButtonDown_Erase() => EraseStep.PickUpEraser(this);

    public void OnMouseButton_Erase() => EraseStep.Rub(this);

    public void OnMouseButtonUp_Erase() => EraseStep.Lift(this);

    /// <summary>The app lost focus mid-rub: the eraser goes, decoys are covered again, nothing is judged.</summary>
    internal void CancelRub_Erase() => EraseStep.CancelRub(this);

    /// <summary>Hides every mask that had to be rubbed away; decoys stay, untouched.</summary>
    internal void OffAllScratchTrue() => EraseStep.OffAllScratchTrue(this);

    public void ShowHintErase() => EraseStep.ShowHintMasks(this);

    public void HideHintErase() => EraseStep.HideHintMasks(this);
}
