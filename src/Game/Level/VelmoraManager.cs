using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// One erasable mask as a level template places it, and what an Erase step lists in its
/// <c>VelmoraManager_</c>: the mask, its progress meter, the surface that shows the cover (one of three
/// forms; the other two are hidden) and the cover and brush pictures.
/// </summary>
public sealed class VelmoraManager : Component
{
    public Velmora? Card;
    public EraseProgress? Progress;
    public VelmoraRenderType RenderType = VelmoraRenderType.MeshRenderer;
    public GameObject? MeshCard;
    public GameObject? SpriteCard;
    public GameObject? ImageCard;
    public Sprite? ScratchSurfaceSprite;
    /// <summary>The cover has see-through parts: they are left out of the erased fraction.</summary>
    public bool ScratchSurfaceSpriteHasAlpha;
    public Sprite? EraseTexture;
    public Vector2 EraseTextureScale = Vector2.One;
    public bool InputEnabled = true;
    public ScratchMode Mode = ScratchMode.Erase;

    /// <summary>The mask's role in its step; a manager without a mask counts as one that must be erased.</summary>
    public Velmora.Action Role => Card.Alive() ? Card!.action : Velmora.Action.TrueErase;

    /// <summary>The last measured erased fraction, 0 untouched to 1 all erased (what the Erase step compares).</summary>
    public float CurrentProgress => Progress.Alive() ? Progress!.currentProgress : 0f;

    /// <summary>Covers the whole mask again at once.</summary>
    public void ClearInstantly()
    {
        if (Card.Alive()) Card!.ClearInstantly();
    }

    protected override void Awake()
    {
        if (!Card.Alive())
        {
            Log.Error("Velmora is null!");
            return;
        }
        SetSurfaceActive(MeshCard, RenderType == VelmoraRenderType.MeshRenderer);
        SetSurfaceActive(SpriteCard, RenderType == VelmoraRenderType.SpriteRenderer);
        SetSurfaceActive(ImageCard, RenderType == VelmoraRenderType.CanvasRenderer);

        ErasableCoverRenderer? world = null;
        ErasableCoverImage? ui = null;
        switch (RenderType)
        {
            case VelmoraRenderType.CanvasRenderer:
                ui = ImageCard?.GetComponent<ErasableCoverImage>();
                if (ui == null) Log.Error("Can't find Image component on " + SurfaceName(ImageCard) + " GameObject!");
                break;
            case VelmoraRenderType.SpriteRenderer:
                world = SpriteCard?.GetComponent<ErasableCoverRenderer>();
                if (world == null) Log.Error("Can't find SpriteRenderer component on " + SurfaceName(SpriteCard) + " GameObject!");
                // Every sprite mask rubs with the gameplay scene's one eraser brush.
                var game = GameController.instance;
                if (game.Alive() && game!.sprErase != null) EraseTexture = game.sprErase;
                break;
            default:
                world = MeshCard?.GetComponent<ErasableCoverRenderer>();
                if (world == null) Log.Error("Can't find Renderer component on " + SurfaceName(MeshCard) + " GameObject!");
                break;
        }
        if (world == null && ui == null) return;
        Card!.BrushScale = EraseTextureScale;
        Card.InputEnabled = InputEnabled;
        Card.Mode = Mode;
        Card.Configure(ScratchSurfaceSprite, EraseTexture, ScratchSurfaceSpriteHasAlpha, world, ui);
        if (Progress.Alive() && !Progress!.Card.Alive()) Progress.Card = Card;
    }

    private static void SetSurfaceActive(GameObject? surface, bool active)
    {
        if (surface.Alive()) surface!.SetActive(active);
    }

    private string SurfaceName(GameObject? surface) => surface.Alive() ? surface!.Name : GameObject.Name;
}
