using System.Numerics;

namespace Vortana.Engine.UI;

/// <summary>
/// A vertical scroll list (the skin shop): <see cref="Content"/> moves up and down inside
/// <see cref="Viewport"/>, which clips it. Dragging anywhere on the list scrolls it (a press that turns into
/// a drag no longer clicks the button it started on); let go and it glides to a stop. The content should be
/// anchored to the top of the viewport; the list does not move when the content is shorter than the viewport.
/// </summary>
public sealed class ScrollRect : Component
{
    public UiRect? Content;
    /// <summary>The visible window of the list; defaults to the scroll rect's own rectangle.</summary>
    public UiRect? Viewport;
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Reference pixels per mouse-wheel notch.</summary>
    public float ScrollSensitivity = 120f;

    internal UiRect? _rect;
    bool _dragging;
    float _velocity;   // reference pixels of offset per second

    /// <summary>Raised when the position changes, with the new normalised position.</summary>
    public event Action<float>? OnValueChanged;

    public override void Awake()
    {
        _rect = UiRect.Ensure(Node);
        _rect._scroll = this;
        Viewport ??= _rect;
        Viewport.ClipChildren = true;
    }

    public override void OnDestroy()
    {
        if (_rect != null && _rect._scroll == this) _rect._scroll = null;
    }

    public bool IsDragging => _dragging;
    public float Velocity => _velocity;

    /// <summary>How far the content can move: content height minus viewport height (reference pixels, ≥ 0).</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null || Viewport == null) return 0;
            return MathF.Max(0, Content.ReferenceRect.Height - Viewport.ReferenceRect.Height);
        }
    }

    /// <summary>How far the content has moved up from the top position (reference pixels).</summary>
    public float Offset
    {
        get
        {
            if (Content == null || Viewport == null) return 0;
            return Viewport.ReferenceRect.Y - Content.ReferenceRect.Y;
        }
        set => MoveTo(value, true);
    }

    /// <summary>1 at the top, 0 at the bottom (1 when there is nothing to scroll).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0 ? 1f : Math.Clamp(1f - Offset / range, 0f, 1f);
        }
        set
        {
            float range = ScrollRange;
            MoveTo((1f - Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f)) * range, true);
            _velocity = 0;
        }
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => _velocity = 0;

    void MoveTo(float offset, bool clamp)
    {
        if (Content == null || Viewport == null) return;
        float range = ScrollRange;
        if (clamp) offset = Math.Clamp(offset, 0, range);
        float now = Offset;
        float delta = offset - now;
        if (MathF.Abs(delta) < 1e-4f) return;
        // reference pixels to the content's parent units (y up)
        float s = Content.ParentScale.Y;
        if (MathF.Abs(s) < 1e-6f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, p.Y + delta / s);
        try { OnValueChanged?.Invoke(VerticalNormalizedPosition); }
        catch (Exception e) { Log.Error($"ScrollRect '{Node.Path}': a value-changed handler threw {e.GetType().Name}: {e.Message}"); }
    }

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = 0;
    }

    /// <summary>The pointer moved by <paramref name="deltaY"/> reference pixels (down positive) over <paramref name="dt"/> seconds.</summary>
    internal void Drag(float deltaY, float dt)
    {
        float before = Offset;
        MoveTo(before - deltaY, true);
        if (dt > 0)
        {
            float v = (Offset - before) / dt;
            _velocity = float.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
        }
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>Mouse wheel: positive scrolls towards the top.</summary>
    public void Scroll(float notches)
    {
        MoveTo(Offset - notches * ScrollSensitivity, true);
        _velocity = 0;
    }

    public override void Update()
    {
        if (_dragging || !Inertia || _velocity == 0) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        float before = Offset;
        MoveTo(before + _velocity * dt, true);
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        float range = ScrollRange;
        float now = Offset;
        if (MathF.Abs(_velocity) < 1f || now <= 0 || now >= range) _velocity = 0;
    }
}
