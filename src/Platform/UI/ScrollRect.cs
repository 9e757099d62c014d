using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// A view onto a larger <see cref="content"/> rectangle (a strip of level buttons, a list) that the pointer drags,
/// the wheel scrolls and the keyboard focus follows. The content's anchored position may also be set or tweened from
/// code; only the player's scrolling is held inside the content's bounds.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? content;
    /// <summary>The visible window; this object's own rectangle when unset. Give it a <see cref="RectMask"/> to clip.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 80f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public readonly UiEvent<Vector2> onValueChanged = new();

    private RectTransform view => viewport ?? rectTransform;

    public Vector2 velocity => _velocity;

    /// <summary>0 at the left/bottom end of the content, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.worldRect; var v = view.worldRect;
            return new Vector2(Normalized(v.x - c.x, c.width - v.width), Normalized(v.y - c.y, c.height - v.height));
        }
        set
        {
            if (content == null) return;
            var c = content.worldRect; var v = view.worldRect;
            var target = new Vector2(v.x - Mathf.Clamp01(value.X) * MathF.Max(0, c.width - v.width),
                                     v.y - Mathf.Clamp01(value.Y) * MathF.Max(0, c.height - v.height));
            var move = new Vector2(horizontal ? target.X - c.x : 0, vertical ? target.Y - c.y : 0);
            MoveContent(move, clamp: false);
        }
    }

    public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = normalizedPosition with { X = value }; }
    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = normalizedPosition with { Y = value }; }

    private static float Normalized(float offset, float range) => range <= 1e-3f ? 0f : Mathf.Clamp01(offset / range);

    protected override void Start()
    {
        horizontalScrollbar?.onValueChanged.AddListener(v => horizontalNormalizedPosition = v);
        verticalScrollbar?.onValueChanged.AddListener(v => verticalNormalizedPosition = v);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        var move = Axes(e.delta);
        MoveContent(move, clamp: true);
        float dt = MathF.Max(1e-4f, Time.unscaledDeltaTime);
        _velocity = Vector2.Lerp(_velocity, move / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(Vector2 delta)
    {
        // The wheel's vertical notches scroll a horizontal-only strip sideways.
        var d = !vertical && delta.X == 0 ? new Vector2(-delta.Y, 0) : new Vector2(delta.X, -delta.Y);
        MoveContent(Axes(d * scrollSensitivity), clamp: true);
        _velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (!_dragging && _velocity != Vector2.Zero)
        {
            if (!inertia) _velocity = Vector2.Zero;
            else
            {
                MoveContent(_velocity * dt, clamp: true);
                _velocity *= MathF.Pow(decelerationRate, dt);
                if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
            }
        }
        SyncScrollbars();
    }

    private void SyncScrollbars()
    {
        if (content == null) return;
        var c = content.worldRect; var v = view.worldRect;
        var n = normalizedPosition;
        if (horizontalScrollbar != null)
        {
            horizontalScrollbar.size = c.width <= 0 ? 1 : Mathf.Clamp01(v.width / c.width);
            horizontalScrollbar.SetValueWithoutNotify(n.X);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = c.height <= 0 ? 1 : Mathf.Clamp01(v.height / c.height);
            verticalScrollbar.SetValueWithoutNotify(n.Y);
        }
    }

    private Vector2 Axes(Vector2 d) => new(horizontal ? d.X : 0, vertical ? d.Y : 0);

    /// <summary>Scrolls just enough for <paramref name="child"/> (inside the content) to show whole, when it is not.</summary>
    public void Reveal(RectTransform child, float margin = 24f)
    {
        if (content == null) return;
        var r = child.worldRect; var v = view.worldRect;
        float dx = 0, dy = 0;
        if (horizontal)
        {
            if (r.x < v.x + margin) dx = v.x + margin - r.x;
            else if (r.xMax > v.xMax - margin) dx = v.xMax - margin - r.xMax;
        }
        if (vertical)
        {
            if (r.y < v.y + margin) dy = v.y + margin - r.y;
            else if (r.yMax > v.yMax - margin) dy = v.yMax - margin - r.yMax;
        }
        if (dx != 0 || dy != 0) MoveContent(new Vector2(dx, dy), clamp: true);
    }

    /// <summary>Moves the content by a canvas-space offset, held inside the bounds when <paramref name="clamp"/>.</summary>
    private void MoveContent(Vector2 canvasDelta, bool clamp)
    {
        if (content == null) return;
        var c = content.worldRect; var v = view.worldRect;
        if (clamp)
        {
            canvasDelta.X = ClampAxis(c.x, c.width, v.x, v.width, canvasDelta.X);
            canvasDelta.Y = ClampAxis(c.y, c.height, v.y, v.height, canvasDelta.Y);
        }
        if (canvasDelta == Vector2.Zero) return;
        var parentScale = content.parentRect?.worldScale ?? Vector2.One;
        content.anchoredPosition += canvasDelta / new Vector2(NonZero(parentScale.X), NonZero(parentScale.Y));
        // Keep the cached rectangles current so that further moves this frame see the new place.
        content.worldOrigin += canvasDelta;
        UiSystem.For(Host).OffsetChildren(content, canvasDelta);
        onValueChanged.Invoke(normalizedPosition);
    }

    private static float NonZero(float s) => MathF.Abs(s) < 1e-6f ? 1e-6f : s;

    /// <summary>Limits a move so the content still covers the view (or, when smaller, stays at its start).</summary>
    private static float ClampAxis(float pos, float length, float viewPos, float viewLength, float delta)
    {
        float minPos = length > viewLength ? viewPos + viewLength - length : viewPos;
        float maxPos = viewPos;
        float next = Math.Clamp(pos + delta, MathF.Min(minPos, pos), MathF.Max(maxPos, pos));
        return next - pos;
    }
}
