using System.Numerics;

namespace LittleFixes.Engine.UI;

public enum ScrollMovement
{
    /// <summary>Dragging past an end stretches a little and springs back on release.</summary>
    Elastic,
    /// <summary>The content stops hard at the ends.</summary>
    Clamped,
}

/// <summary>
/// A viewport that scrolls its content up and down: dragged with the pointer (and carried on by
/// inertia after release), or turned with the wheel. Its children are clipped to it. The content is
/// a <see cref="RecyclingList"/> on the same object, or else <see cref="content"/>, a child anchored
/// to the viewport's top whose height is the scrolled height.
///
/// The position is kept in reference pixels from the top; <see cref="VerticalNormalizedPosition"/> is
/// 1 at the top and 0 at the bottom. Scrolling uses real time, so it works while game time is stopped.
/// </summary>
public sealed class ScrollArea : UiElement, IDraggable
{
    public RectLayout? content;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds an elastic overshoot takes to settle back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 120f;
    public bool raycastTarget = true;

    private float _offset;
    private float _velocity;
    private float _pending = float.NaN;
    private bool _dragging;
    private float _dragRaw;
    private RecyclingList? _list;
    private bool _listLooked;

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>Reference pixels scrolled from the top (negative or past the end while stretched).</summary>
    public float ScrollOffset => _offset;

    /// <summary>The fling speed in reference pixels per second, positive toward the bottom.</summary>
    public float Velocity => _velocity;

    public bool IsDragging => _dragging;

    public float ViewportHeight => PixelScale > 0 ? ScreenRect.Height / PixelScale : 0;

    public float ContentHeight
    {
        get
        {
            var list = List;
            if (list != null) return list.ContentHeight;
            if (content.Alive() && content!.LayoutStamp != 0 && content.PixelScale.Y > 0) return content.ScreenRect.Height / content.PixelScale.Y;
            return content.Alive() ? content!.sizeDelta.Y : 0;
        }
    }

    /// <summary>How far the content can scroll, in reference pixels.</summary>
    public float MaxOffset => MathF.Max(0, ContentHeight - ViewportHeight);

    /// <summary>1 = top, 0 = bottom. Setting it stops any fling; values outside 0..1 are clamped.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!float.IsNaN(_pending)) return _pending;
            float max = MaxOffset;
            return max <= 0 ? 1f : 1f - _offset / max;
        }
        set
        {
            _velocity = 0;
            _dragRaw = _offset;
            float p = MathUtil.Clamp01(float.IsNaN(value) ? 1f : value);
            // Before the first layout the viewport's height is unknown; the position waits for it.
            if (ScreenRect.Height <= 0) { _pending = p; return; }
            _pending = float.NaN;
            _offset = (1f - p) * MaxOffset;
        }
    }

    private RecyclingList? List
    {
        get
        {
            if (!_listLooked || (_list != null && _list.IsDestroyed)) { _list = GetComponent<RecyclingList>(); _listLooked = true; }
            return _list;
        }
    }

    internal void ForgetList() => _listLooked = false;

    protected internal override bool ClipsChildren(out RectF clip)
    {
        clip = ScreenRect;
        return true;
    }

    protected internal override void Arrange(ref RectF childRect)
    {
        if (!float.IsNaN(_pending) && ScreenRect.Height > 0)
        {
            var p = _pending;
            _pending = float.NaN;
            _offset = (1f - p) * MaxOffset;
        }
        if (movementType == ScrollMovement.Clamped) _offset = System.Math.Clamp(_offset, 0, MaxOffset);
        var list = List;
        if (list != null && list.IsActiveAndEnabled) list.ArrangeRows(this);
        else if (content.Alive()) content!.anchoredPosition.Y = _offset;
    }

    protected internal override void Update()
    {
        if (_dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        float max = MaxOffset;
        if (inertia && _velocity != 0)
        {
            _offset += _velocity * dt;
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f) _velocity = 0;
        }
        else _velocity = 0;

        if (movementType == ScrollMovement.Clamped)
        {
            if (_offset < 0 || _offset > max) _velocity = 0;
            _offset = System.Math.Clamp(_offset, 0, max);
            return;
        }
        // Elastic: past an end the fling stops and the overshoot settles back.
        float target = System.Math.Clamp(_offset, 0, max);
        float over = _offset - target;
        if (over != 0)
        {
            _velocity = 0;
            over *= MathF.Exp(-dt * 3f / MathF.Max(1e-3f, elasticity));
            if (MathF.Abs(over) < 0.5f) over = 0;
            _offset = target + over;
        }
    }

    void IDraggable.BeginDrag(Vector2 screenPosition)
    {
        _dragging = true;
        _velocity = 0;
        _dragRaw = _offset;
    }

    void IDraggable.Drag(Vector2 screenDelta)
    {
        float s = PixelScale > 0 ? PixelScale : 1f;
        float d = -screenDelta.Y / s;
        float before = _offset;
        _dragRaw += d;
        float max = MaxOffset;
        if (movementType == ScrollMovement.Clamped) _offset = System.Math.Clamp(_dragRaw, 0, max);
        else _offset = Rubber(_dragRaw, max, ViewportHeight);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = MathUtil.Lerp(_velocity, (_offset - before) / dt, MathF.Min(1f, dt * 10f));
    }

    void IDraggable.EndDrag()
    {
        _dragging = false;
        if (!inertia) _velocity = 0;
        // A fling that starts outside the ends only springs back.
        if (_offset < 0 || _offset > MaxOffset) _velocity = 0;
    }

    void IDraggable.Scroll(float notches)
    {
        _velocity = 0;
        _offset = System.Math.Clamp(_offset - notches * scrollSensitivity, 0, MaxOffset);
        _dragRaw = _offset;
    }

    // Past an end the content follows the finger less and less, never more than a viewport away.
    private static float Rubber(float raw, float max, float view)
    {
        if (raw >= 0 && raw <= max) return raw;
        float over = raw < 0 ? raw : raw - max;
        float v = MathF.Max(1f, view);
        float stretched = (1f - 1f / (MathF.Abs(over) * 0.55f / v + 1f)) * v * MathF.Sign(over);
        return raw < 0 ? stretched : max + stretched;
    }
}
