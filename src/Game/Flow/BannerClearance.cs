using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// Keeps a scene's interface clear of the banner ad: while the banner shows, its strip is the canvas's
/// bottom inset, so the panels and buttons that keep clear of it (the win panel, settings, level select's
/// board, the step badges of a wide screen) are laid out above it. Called every frame by the scene.
/// </summary>
public static class BannerClearance
{
    public static void Apply(Canvas? canvas)
    {
        if (canvas == null) return;
        canvas.BottomInset = AdsController.instance.Alive() ? AdsController.instance!.BannerScreenHeight : 0;
    }
}
