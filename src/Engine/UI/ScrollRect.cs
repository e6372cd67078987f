using System.Numerics;

namespace Tofu.Engine;

public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="Viewport"/> (which clips
/// drawing and the hit test), with inertia after release, and an elastic or clamped edge.
/// Works in the viewport's canvas units; the content is expected to be a child of the viewport.
/// Motion runs on real time so that dialogs scroll while the game is paused.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic edge takes to spring back (about).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public readonly UiEvent<Vector2> onValueChanged = new();

    RectTransform? viewport;
    RectTransform? clipping;
    Vector2 velocity;
    bool dragging;
    Vector2 pointerStartLocal;
    Vector2 contentStartPosition;
    Vector2 prevPosition;
    bool hasPrev;

    /// <summary>The visible window; this element's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            if (IsActiveAndEnabled) RegisterClip();
        }
    }

    RectTransform ViewRect => viewport is not null && EngineObject.Exists(viewport) ? viewport : GameObject.GetRectTransform();

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>The content's anchored position; setting it moves the content there (and stops coasting).</summary>
    public Vector2 ContentPosition
    {
        get => content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (content is null) return;
            velocity = Vector2.Zero;
            SetContentAnchoredPosition(value);
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>0..1 along each axis: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    protected internal override void OnEnable()
    {
        RegisterClip();
        hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        if (clipping is not null) clipping.clippingScrolls--;
        clipping = null;
        dragging = false;
        velocity = Vector2.Zero;
    }

    void RegisterClip()
    {
        var v = ViewRect;
        if (clipping == v) return;
        if (clipping is not null) clipping.clippingScrolls--;
        clipping = v;
        v.clippingScrolls++;
    }

    // --------------------------------------------------------------------- pointer

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        // From where the press began, so the content stays under the finger across the drag threshold.
        if (!ViewRect.ScreenToLocal(e.pressPosition, out pointerStartLocal)) return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content is null) return;
        if (!ViewRect.ScreenToLocal(e.position, out var local)) return;
        var pos = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(pos - content.AnchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect;
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        float d = e.scrollDelta * scrollSensitivity;
        var pos = content.AnchoredPosition;
        // The wheel scrolls vertically when it can, sideways otherwise.
        if (vertical) pos.Y -= d;
        else if (horizontal) pos.X += d;
        if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
    }

    // --------------------------------------------------------------------- motion

    protected internal override void LateUpdate()
    {
        if (content is null || !EngineObject.Exists(content)) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var pos = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                bool enabled = axis == 0 ? horizontal : vertical;
                float v = Get(velocity, axis);
                float o = Get(offset, axis);
                float p = Get(pos, axis);
                if (!enabled) v = 0f;
                else if (movementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, MathF.Max(elasticity, 0.001f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    // Close enough: settle exactly on the edge rather than creeping forever.
                    if (MathF.Abs(o) < 0.01f) { p += o; v = 0f; }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                Set(ref velocity, axis, v);
                Set(ref pos, axis, p);
            }
            if (movementType == MovementType.Clamped)
            {
                var clampOffset = CalculateOffset(pos - content.AnchoredPosition);
                pos += clampOffset;
                if (clampOffset.X != 0f) velocity.X = 0f;
                if (clampOffset.Y != 0f) velocity.Y = 0f;
            }
            SetContentAnchoredPosition(pos);
        }

        var now = content.AnchoredPosition;
        if (dragging && inertia && dt > 0f && hasPrev)
        {
            var fresh = (now - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        if (!hasPrev || now != prevPosition)
        {
            bool moved = hasPrev;
            prevPosition = now;
            hasPrev = true;
            if (moved) onValueChanged.Invoke(NormalizedPosition);
        }
    }

    void SetContentAnchoredPosition(Vector2 pos)
    {
        if (content is null) return;
        var cur = content.AnchoredPosition;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        content.AnchoredPosition = pos;
    }

    // --------------------------------------------------------------------- bounds

    /// <summary>The content's bounds in the viewport's space, grown to the viewport's size when smaller.</summary>
    void GetBounds(out Rect view, out Rect bounds)
    {
        var v = ViewRect;
        view = v.Rect;
        bounds = default;
        if (content is null) return;
        var toView = content.LocalToScreenMatrix;
        if (!Matrix3x2.Invert(v.LocalToScreenMatrix, out var inv)) return;
        toView *= inv;
        var b = RectTransform.BoundsOf(content.Rect, toView);
        // A content smaller than the view is treated as view-sized around its pivot, so it rests in place.
        var pivot = content.pivot;
        if (b.width < view.width)
        {
            float extra = view.width - b.width;
            b.x -= extra * pivot.X;
            b.width = view.width;
        }
        if (b.height < view.height)
        {
            float extra = view.height - b.height;
            b.y -= extra * pivot.Y;
            b.height = view.height;
        }
        bounds = b;
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        GetBounds(out var view, out var b);
        var offset = Vector2.Zero;
        float minX = b.XMin + delta.X, maxX = b.XMax + delta.X;
        float minY = b.YMin + delta.Y, maxY = b.YMax + delta.Y;
        if (horizontal)
        {
            if (minX > view.XMin) offset.X = view.XMin - minX;
            else if (maxX < view.XMax) offset.X = view.XMax - maxX;
        }
        if (vertical)
        {
            if (maxY < view.YMax) offset.Y = view.YMax - maxY;
            else if (minY > view.YMin) offset.Y = view.YMin - minY;
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        GetBounds(out var view, out var b);
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? b.XMin : b.YMin;
        if (hidden <= 0.0001f) return viewMin > contentMin + 0.0001f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null || float.IsNaN(value)) return;
        GetBounds(out var view, out var b);
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? b.XMin : b.YMin;
        float target = viewMin - value * MathF.Max(0f, hidden);
        float shift = target - contentMin;
        if (MathF.Abs(shift) < 0.001f) return;
        var pos = content.AnchoredPosition;
        if (axis == 0) pos.X += shift;
        else pos.Y += shift;
        content.AnchoredPosition = pos;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
