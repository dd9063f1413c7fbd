namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// A skeleton in the world: it plays its animations in game time (so they stand still while the game is
/// stopped) during the animation phase of the frame and draws at its object's place, scale and rotation.
/// <see cref="initialAnimation"/> starts when the object first wakes, unless something set track 0 earlier.
/// </summary>
public sealed class SkeletonAnimation : Renderer, IAnimatedSkeleton, IPreparesArt, IHoldsArt
{
    void IHoldsArt.CollectArt(HashSet<Sprite> into) => SkeletonDrawer.CollectArt(skeletonDataAsset, into);

    public SkeletonData? skeletonDataAsset;
    public string initialAnimation = "";
    public bool loop = true;
    public float timeScale = 1f;
    public Color tint = Color.White;

    private SkeletonPlayer? _player;

    // Every part any animation shows, at the largest it gets.
    void IPreparesArt.PrepareArt(IGraphics graphics, float pixelsPerUnit)
    {
        if (skeletonDataAsset is { } data)
            SkeletonDrawer.Prepare(graphics, data, pixelsPerUnit * MathF.Sqrt(MathF.Abs(Transform.LocalToWorld.GetDeterminant())));
    }

    public Skeleton Skeleton => Player.Skeleton;
    public AnimationState AnimationState => Player.State;
    /// <summary>The same animation state, by the shorter name.</summary>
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

    protected internal override void Animate() => Player.Advance(Time.DeltaTime * timeScale);

    public override void Render(RenderContext context) => SkeletonDrawer.Draw(context, Player.Skeleton, Transform.LocalToWorld, tint);
}
