using System.Numerics;

namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// A skeleton inside an interface panel: the canvas lays it out like any element and draws it in its
/// place in the panel's order. Its origin sits at the pivot of its rectangle, <see cref="pixelsPerUnit"/>
/// reference pixels to a skeleton unit, so it grows and shrinks with the interface.
/// It plays in game time unless <see cref="unscaledTime"/> is set.
/// </summary>
public sealed class SkeletonGraphic : UI.UiElement, IAnimatedSkeleton, IHoldsArt
{
    void IHoldsArt.CollectArt(HashSet<Sprite> into) => SkeletonDrawer.CollectArt(skeletonDataAsset, into);

    public SkeletonData? skeletonDataAsset;
    public string initialAnimation = "";
    public bool loop = true;
    public float timeScale = 1f;
    public Color tint = Color.White;
    public float pixelsPerUnit = 100f;
    public bool unscaledTime;

    private SkeletonPlayer? _player;

    public Skeleton Skeleton => Player.Skeleton;
    public AnimationState AnimationState => Player.State;
    public AnimationState state => Player.State;

    private SkeletonPlayer Player
    {
        get
        {
            _player ??= new SkeletonPlayer(Runtime.Log);
            _player.Use(skeletonDataAsset);
            return _player;
        }
    }

    protected internal override void Awake() => Player.PlayInitial(initialAnimation, loop);

    // Again at Start, for a component made in code whose values were set after it woke.
    protected internal override void Start() => Player.PlayInitial(initialAnimation, loop);

    protected internal override void Animate() =>
        Player.Advance((unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * timeScale);

    protected internal override void Draw(IGraphics g)
    {
        var rect = ScreenRect;
        var layout = GetComponent<UI.RectLayout>();
        var origin = layout != null ? layout.ScreenPivot : rect.Center;
        float ppu = pixelsPerUnit * PixelScale;
        var toScreen = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin);
        SkeletonDrawer.Draw(g, Player.Skeleton, toScreen, tint);
    }
}
