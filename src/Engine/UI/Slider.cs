/*
 * Turns pointer presses and drags along a track into a number in a range, and shows that number by
 * moving the anchors of a fill and a handle. Pointer input goes from FollowPointer through
 * NormalizedValue to Value, and every change of the number, from input or code, ends in Set, which
 * clamps, rounds, stores, redraws and then notifies. UpdateVisuals reads the stored number back as
 * a fraction and writes the anchors.
 */
using System.Numerics;

namespace Tofu.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider: a press jumps to the point, a drag follows the pointer at once.
/// The fill is anchored to the value, the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    /// <summary>
    /// A plain field, like the two rects above: assigning it moves nothing until the next
    /// UpdateVisuals, which a changed value or enabling triggers.
    /// </summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly UiEvent<float> onValueChanged = new();

    float minValue;
    float maxValue = 1f;
    bool wholeNumbers;
    float value;

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value) || minValue == value) return;
            minValue = value;
            Set(this.value, true);
            // Set returns early when the number is unchanged, yet its fraction of the new range
            // differs, so the anchors are redone here.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value) || maxValue == value) return;
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value) return;
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Applies the current range and rounding without raising onValueChanged.
        Set(value, false);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns nothing to say it refused the press, so the check is repeated
        // here.
        if (IsInteractable()) FollowPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e.position);
    }

    void FollowPointer(Vector2 screen)
    {
        var area = DragArea();
        // A point that cannot be mapped into the track leaves the value as it was.
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        // With XMin -50 and width 200, a local X of 0 gives 0.25, or 0.75 once reversed. A track
        // without size gives 0 before reversal.
        float t = Horizontal
            ? (r.width <= 0f ? 0f : (local.X - r.XMin) / r.width)
            : (r.height <= 0f ? 0f : (local.Y - r.YMin) / r.height);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    // The handle's or the fill's container when there is one: it is the track the player sees.
    RectTransform DragArea() => handleRect?.ParentRect ?? fillRect?.ParentRect ?? RectTransform;

    void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        // The bounds may be set in either order, and Math.Clamp throws when its minimum exceeds
        // its maximum.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        // Listeners run last, so they read the new Value and see the anchors already moved.
        if (notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null && EngineObject.Exists(fillRect))
        {
            var min = fillRect.anchorMin;
            var max = fillRect.anchorMax;
            // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; anchors on the
            // other axis stay as they are.
            SetAxis(ref min, axis, Reversed ? 1f - t : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && EngineObject.Exists(handleRect))
        {
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float p = Reversed ? 1f - t : t;
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }
}
