using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// The game's dark cover with a see-through hole: it darkens everything but the shape of its target,
/// so one button (the hint button during the level-3 lesson) stays visible and tappable above it.
/// </summary>
public sealed class CutoutMaskUI : CutoutCover
{
}
