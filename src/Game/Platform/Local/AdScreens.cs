using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>The parts of the local ad network's screens (Templates/AdScreens) that it fills in and shows.</summary>
public sealed class AdScreens : Component
{
    public CanvasScaler? canvasScaler;
    public GameObject? banner;
    public Image? bannerImage;
    public Label? bannerText;
    public GameObject? fullScreen;
    public SkeletonGraphic? scene;
    public GameObject? poster;
    public Label? headline;
    public Label? body;
    public GameObject? cta;
    public GameObject? progress;
    public Label? progressCaption;
    public Image? progressFill;
    public GameObject? progressTrack;
    public Button? close;
    public Image? closeImage;
    public GameObject? closeIcon;
    public Label? closeCount;
}

/// <summary>A window in an ad card: what is inside it is cut to its rectangle (a level's scene is bigger than the card).</summary>
public sealed class AdWindow : UiElement
{
    protected override bool ClipsChildren(out RectF clip)
    {
        clip = ScreenRect;
        return true;
    }
}
