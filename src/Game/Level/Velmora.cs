using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>What a mask's brush does: rub the cover away, or put it back.</summary>
public enum ScratchMode
{
    Erase = 0,
    Restore = 1,
}

/// <summary>How many cover pixels make one coverage texel along each axis.</summary>
public enum Quality
{
    High = 1,
    Medium = 2,
    Low = 4,
}

/// <summary>Which of a mask's three surface objects shows the cover.</summary>
public enum VelmoraRenderType
{
    /// <summary>A world quad (an <see cref="ErasableCoverRenderer"/>).</summary>
    MeshRenderer = 0,
    /// <summary>A world sprite (an <see cref="ErasableCoverRenderer"/>), rubbed with the gameplay scene's one eraser brush.</summary>
    SpriteRenderer = 1,
    /// <summary>An interface picture (an <see cref="ErasableCoverImage"/>).</summary>
    CanvasRenderer = 2,
}

/// <summary>
/// An erasable mask: a cover over part of a level picture that the player rubs away with the game's
/// eraser. It reads the pointer itself while the eraser is shown, stamps its brush along the path of
/// the eraser's tip (not the raw pointer) and keeps the erased fraction that its progress meter reads.
/// Its <see cref="VelmoraManager"/> sets it up; the Erase step reads <see cref="action"/> and clears decoys.
/// </summary>
public sealed class Velmora : Component
{
    /// <summary>A mask's role in its Erase step.</summary>
    public enum Action
    {
        /// <summary>Must be rubbed away for the step to succeed.</summary>
        TrueErase = 0,
        /// <summary>A decoy: cleared at every release and never counted.</summary>
        FalseErase = 1,
    }

    /// <summary>Covers are laid out at the art's own density: one picture pixel per SVG unit.</summary>
    public const float CoverPixelsPerUnit = Sprite.SvgUnitsPerWorldUnit;

    public Action action = Action.TrueErase;
    /// <summary>The eraser's tip (the first child of the game controller's eraser), found at start.</summary>
    [NotSerialized] public Transform? child;
    public Quality RenderTextureQuality = Quality.High;
    /// <summary>Scale of each stamp; the manager hands over its EraseTextureScale.</summary>
    public Vector2 BrushScale = Vector2.One;
    public bool InputEnabled = true;
    public ScratchMode Mode = ScratchMode.Erase;
    /// <summary>The cover's size in picture pixels.</summary>
    [NotSerialized] public Vector2 imageSize;
    /// <summary>The cover's size in its surface's local units.</summary>
    [NotSerialized] public Vector2 boundsSize;
    [NotSerialized] public bool isFirstFrame = true;
    [NotSerialized] public int lastFrameId;
    /// <summary>The step that lists this mask has already said, naming its level file, that the cover is missing.</summary>
    [NotSerialized] public bool CoverFaultReported;

    // Handed over by the manager at creation.
    private Sprite? _coverSprite;
    private Sprite? _brushSprite;
    private bool _cutOff;
    private ErasableCoverRenderer? _worldSurface;
    private ErasableCoverImage? _uiSurface;

    private ErasableCover? _cover;

    /// <summary>The input tracker, made at start.</summary>
    public VelmoraInput? InputTracker { get; private set; }
    /// <summary>The stamp writer, made at start.</summary>
    public VelmoraRenderer? StampWriter { get; private set; }

    /// <summary>The coverage being rubbed; null until the mask has started or when it could not be set up.</summary>
    public CoverageImage? Coverage => _cover?.Coverage;
    public ErasableCover? Cover => _cover;

    /// <summary>The erased fraction now, 0 untouched to 1 all erased; reading it costs nothing.</summary>
    public float ErasedFraction => _cover?.Coverage.ErasedFraction ?? 0f;

    /// <summary>Whether a stamp was written since the last update without rubbing (what the progress meter waits for).</summary>
    public bool IsScratched => StampWriter?.IsScratched ?? false;

    private static GameController? Game => GameController.instance.Alive() ? GameController.instance : null;

    /// <summary>The manager's set-up: the cover, the brush, the cut-off measure and the surface that shows it.</summary>
    internal void Configure(Sprite? cover, Sprite? brush, bool cutOff, ErasableCoverRenderer? world, ErasableCoverImage? ui)
    {
        _coverSprite = cover;
        _brushSprite = brush;
        _cutOff = cutOff;
        _worldSurface = world;
        _uiSurface = ui;
    }

    protected override void Start()
    {
        var eraser = Game?.Eraser;
        if (eraser.Alive())
        {
            if (eraser!.Transform.ChildCount > 0) child = eraser.Transform.GetChild(0);
            else
            {
                // Without a tip the eraser's own place is the best guess; say so once, the mask still works.
                Log.Error($"mask {GameObject.Name}: the eraser {eraser.Name} has no tip child; rubbing at the eraser itself");
                child = eraser.Transform;
            }
        }
        if (_worldSurface == null && _uiSurface == null) return; // the manager has said why
        if (_coverSprite == null)
        {
            if (!CoverFaultReported) Log.Error($"mask {GameObject.Path}: no cover picture (ScratchSurfaceSprite); it cannot be rubbed");
            return;
        }
        _cover = ErasableCover.FromSprite(_coverSprite, (int)RenderTextureQuality, _cutOff, CoverPixelsPerUnit);
        imageSize = _cover.ImageSize;
        boundsSize = _cover.LocalBounds.Size;
        if (_worldSurface != null) _worldSurface.Cover = _cover;
        else _uiSurface!.Cover = _cover;
        if (_brushSprite == null) Log.Error($"mask {GameObject.Path}: no brush picture (EraseTexture); rubbing with a round brush");
        InputTracker = new VelmoraInput();
        StampWriter = new VelmoraRenderer(_cover, _brushSprite);
    }

    protected override void LateUpdate() => UpdateMask();

    /// <summary>
    /// The mask's work for this frame: read the eraser, clear a pending clear, write the stamps. Runs
    /// at most once a frame, in the late phase so the eraser has already been moved to the pointer;
    /// the progress meter calls it first too, so the two never depend on each other's order.
    /// </summary>
    public void UpdateMask()
    {
        if (_cover == null || InputTracker == null || StampWriter == null || !IsActiveAndEnabled) return;
        int frame = Time.FrameCount;
        if (lastFrameId == frame) return;
        var game = Game;
        // Nothing is rubbed under the hint's mask, and the frame does not count as seen.
        if (game != null && game.maskHint.Alive() && game.maskHint!.ActiveInHierarchy) return;
        RunInput(game);
        if (isFirstFrame)
        {
            _cover.Coverage.Fill(CoverageImage.Covered);
            isFirstFrame = false;
        }
        if (InputTracker.AnyScratching) StampWriter.Scratch(InputTracker, Mode, BrushScale, RenderTextureQuality);
        else StampWriter.IsScratched = false;
        lastFrameId = frame;
    }

    private void RunInput(GameController? game)
    {
        if (!InputEnabled)
        {
            InputTracker!.LiftAll();
            return;
        }
        // With a step current, masks rub only while its eraser is shown (from press to release). When it
        // is hidden every stroke ends, so a release the mask never saw leaves nothing held down.
        if (game != null && game.CurrentObj.Alive() && !(game.Eraser.Alive() && game.Eraser!.ActiveInHierarchy))
        {
            InputTracker!.LiftAll();
            return;
        }
        InputTracker!.Update(Runtime.Input, TipImagePosition(), Log);
    }

    /// <summary>The cover pixel under the eraser's tip (the pointer's when there is no eraser).</summary>
    public Vector2 TipImagePosition()
    {
        var cam = Runtime.MainCamera;
        if (_uiSurface != null)
        {
            // An interface cover lives in screen pixels: the tip's place on screen is what counts.
            Vector2 screen = child != null
                ? cam?.WorldToScreen(Flat(child.Position), Runtime.Graphics.Width, Runtime.Graphics.Height) ?? Flat(child.Position)
                : Runtime.Input.PointerPosition;
            return _uiSurface.ScreenToImage(screen);
        }
        Vector2 world = child != null ? Flat(child.Position) : PointerWorld.Position(Runtime);
        return _worldSurface!.WorldToImage(world);
    }

    /// <summary>Covers the whole mask again at once (decoys at every release).</summary>
    public void ClearInstantly()
    {
        _cover?.Coverage.Fill(CoverageImage.Covered);
        if (StampWriter != null) StampWriter.IsScratched = true;
    }

    /// <summary>Erases the whole mask at once.</summary>
    public void FillInstantly()
    {
        _cover?.Coverage.Fill(CoverageImage.Erased);
        if (StampWriter != null) StampWriter.IsScratched = true;
    }

    /// <summary>Covers the mask again at its next update.</summary>
    public void Clear()
    {
        isFirstFrame = true;
        if (StampWriter != null) StampWriter.IsScratched = true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>
/// A mask's input tracker: per input slot (0 the mouse-style pointer, n the touch with finger id n - 1)
/// whether it is rubbing and the segment, in cover pixels, to stamp this frame. Every slot tracks the
/// eraser tip's position, so two fingers rub as one.
/// </summary>
public sealed class VelmoraInput
{
    public const int Slots = 10;

    public readonly Vector2[] eraseStartPositions = new Vector2[Slots];
    public readonly Vector2[] eraseEndPositions = new Vector2[Slots];
    public readonly bool[] isScratching = new bool[Slots];
    public readonly bool[] isStartPosition = new bool[Slots];
    public Vector2 erasePosition;

    /// <summary>
    /// Read touches rather than the pointer. The desktop window and the headless runner report the
    /// pointer as finger 0 of the touch list, which the pointer path already follows, so this is off.
    /// </summary>
    public bool TouchSupported;

    public VelmoraInput() => Array.Fill(isStartPosition, true);

    public bool AnyScratching
    {
        get
        {
            for (int i = 0; i < Slots; i++) if (isScratching[i]) return true;
            return false;
        }
    }

    /// <summary>Ends every stroke; the next tracked position starts a new one.</summary>
    public void LiftAll()
    {
        Array.Clear(isScratching);
        Array.Fill(isStartPosition, true);
    }

    /// <summary>One frame of input; <paramref name="tip"/> is the eraser tip in cover pixels.</summary>
    public void Update(Input input, Vector2 tip, Log log)
    {
        if (TouchSupported && input.TouchCount > 0)
        {
            log.Info("Input.touchSupported && Input.touchCount > 0 && !isWebgl");
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                int slot = touch.FingerId + 1;
                if (slot < 1 || slot >= Slots) continue;
                switch (touch.Phase)
                {
                    case TouchPhase.Began:
                        isScratching[slot] = false;
                        isStartPosition[slot] = true;
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        Track(slot, tip);
                        break;
                    default:
                        isScratching[slot] = false;
                        break;
                }
            }
            return;
        }
        // A press and a hold in one frame both apply, in that order; so does a release after them.
        if (input.PointerPressed)
        {
            isScratching[0] = false;
            isStartPosition[0] = true;
        }
        if (input.PointerHeld) Track(0, tip);
        if (input.PointerReleased) isScratching[0] = false;
    }

    // The first tracked frame of a stroke is a single point; each later one the segment from the last position.
    private void Track(int slot, Vector2 position)
    {
        if (isStartPosition[slot])
        {
            eraseStartPositions[slot] = position;
            eraseEndPositions[slot] = position;
            isStartPosition[slot] = false;
        }
        else
        {
            eraseStartPositions[slot] = eraseEndPositions[slot];
            eraseEndPositions[slot] = position;
        }
        if (!isScratching[slot])
        {
            eraseEndPositions[slot] = eraseStartPositions[slot];
            isScratching[slot] = true;
        }
        erasePosition = position;
    }
}

/// <summary>
/// Writes a mask's brush stamps into its coverage: a single stamp where the tip held still, or stamps
/// along the segment it moved this frame. Stamps are spaced an eighth of the brush apart (at least a
/// texel), so a fast flick leaves a solid band and costs a few stamps rather than one per pixel.
/// </summary>
public sealed class VelmoraRenderer
{
    private readonly ErasableCover _cover;
    private readonly byte[]? _brushPixels;
    private readonly int _brushWidth, _brushHeight;
    private CoverageBrush _brush = null!;
    private Vector2 _brushScale = new(float.NaN);
    private Quality _brushQuality;

    /// <summary>True when a stamp was written since the last update that did not rub.</summary>
    public bool IsScratched;

    /// <summary>A brush picture null stamps a round brush a fifth of the cover's smaller side across.</summary>
    public VelmoraRenderer(ErasableCover cover, Sprite? brush)
    {
        _cover = cover;
        if (brush != null) _brushPixels = brush.Rasterize(Velmora.CoverPixelsPerUnit, out _brushWidth, out _brushHeight);
        else _brushWidth = _brushHeight = System.Math.Max(1, (int)(MathF.Min(cover.ImageSize.X, cover.ImageSize.Y) / 5));
    }

    /// <summary>The brush as it stamps now, in coverage texels.</summary>
    public CoverageBrush Brush => _brush;

    /// <summary>Fits the brush to a scale and quality; made again only when either changes.</summary>
    public CoverageBrush PrepareBrush(Vector2 scale, Quality quality)
    {
        if (_brush != null && scale == _brushScale && quality == _brushQuality) return _brush;
        int q = System.Math.Max(1, (int)quality);
        int w = System.Math.Max(1, (int)MathF.Round(_brushWidth * MathF.Abs(scale.X) / q));
        int h = System.Math.Max(1, (int)MathF.Round(_brushHeight * MathF.Abs(scale.Y) / q));
        _brush = _brushPixels != null
            ? CoverageBrush.FromRgba(_brushPixels, _brushWidth, _brushHeight, w, h)
            : CoverageBrush.Disc(System.Math.Min(w, h));
        _brushScale = scale;
        _brushQuality = quality;
        return _brush;
    }

    /// <summary>This frame's stamps for every rubbing slot.</summary>
    public void Scratch(VelmoraInput input, ScratchMode mode, Vector2 scale, Quality quality)
    {
        IsScratched = false;
        var brush = PrepareBrush(scale, quality);
        var brushMode = mode == ScratchMode.Restore ? BrushMode.Restore : BrushMode.Erase;
        for (int s = 0; s < VelmoraInput.Slots; s++)
        {
            if (!input.isScratching[s]) continue;
            var a = input.eraseStartPositions[s];
            var b = input.eraseEndPositions[s];
            if (Vector2.DistanceSquared(a, b) < PointerWorld.SameDistanceSquared) ScratchHole(brush, a, brushMode);
            else ScratchLine(brush, a, b, brushMode);
        }
    }

    /// <summary>One stamp at a cover pixel.</summary>
    public void ScratchHole(CoverageBrush brush, Vector2 image, BrushMode mode)
    {
        if (_cover.Coverage.Stamp(brush, _cover.ImageToCoverage(image), mode)) IsScratched = true;
    }

    /// <summary>Stamps from one cover pixel toward another, the end left for the next frame's segment.</summary>
    public void ScratchLine(CoverageBrush brush, Vector2 from, Vector2 to, BrushMode mode)
    {
        if (_cover.Coverage.StampLine(brush, _cover.ImageToCoverage(from), _cover.ImageToCoverage(to), mode)) IsScratched = true;
    }
}
