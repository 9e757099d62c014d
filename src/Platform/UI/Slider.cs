/*
 * Keeps a number within a range and shows it through the anchors of an optional fill and handle.
 * Pointer positions become a track fraction that normalizedValue maps onto the range, while arrow
 * steps assign the value directly. Both routes, like changes to either limit, go through Set,
 * which clamps, rounds if asked, redraws and then notifies on a real change.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> that the pointer drags and the arrow keys step.
/// It stretches <see cref="fillRect"/> from the start to the value and places <see cref="handleRect"/> at the value.
/// Listeners hear only real changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IMoveHandler
{
    private float _minValue, _maxValue = 1f, _value;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;
    public readonly UiEvent<float> onValueChanged = new();

    /// <summary>
    /// A new limit re-clamps the current value at once and may notify. From 0 in a 0..1 range,
    /// setting the minimum to 5 first gives 1, and then setting the maximum to 10 gives 5.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.InverseLerp(_minValue, _maxValue, _value);
        // Interpolating from minimum to maximum also works when they are swapped: 0.25 between 10
        // and 0 gives 7.5.
        set => this.value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        // Ordering the limits first matters because Math.Clamp throws when its lower bound exceeds
        // its upper one.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        // Redrawn before the equality check, since a changed limit moves the handle even when the
        // value stays the same.
        UpdateVisuals(Mathf.InverseLerp(_minValue, _maxValue, v));
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals(normalizedValue);
    }

    private void UpdateVisuals(float t)
    {
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = fillRect.anchorMin; var max = fillRect.anchorMax;
            // The fill grows from the far end here: t of 0.3 covers 0.7 to 1.
            if (reversed) { Axis(ref min, axis) = 1f - t; Axis(ref max, axis) = 1f; }
            else { Axis(ref min, axis) = 0f; Axis(ref max, axis) = t; }
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            Axis(ref min, axis) = Axis(ref max, axis) = reversed ? 1f - t : t;
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// Returns a reference into the caller's vector, so assigning to the result changes that local
    /// copy; the anchors change only once the copy is stored back.
    /// </summary>
    private static ref float Axis(ref Vector2 v, int axis) => ref axis == 0 ? ref v.X : ref v.Y;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnEndDrag(PointerEventData e) { }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var r = rectTransform.worldRect;
        // A pointer dragged past the track gives a fraction outside 0..1, which normalizedValue
        // clamps; the floor on the length avoids dividing by zero.
        float t = vertical ? (canvasPoint.Y - r.y) / MathF.Max(1e-3f, r.height) : (canvasPoint.X - r.x) / MathF.Max(1e-3f, r.width);
        normalizedValue = reversed ? 1f - t : t;
    }

    /// <summary>Arrow keys along the slider move it by a tenth of its range (or one whole number).</summary>
    public bool OnMove(Vector2 dir)
    {
        float along = vertical ? dir.Y : dir.X;
        if (along == 0 || !IsInteractable()) return false;
        if (reversed) along = -along;
        float step = wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        // Set clamps the step, so a move at the end of the range changes nothing yet still returns
        // true.
        value = _value + MathF.Sign(along) * step;
        return true;
    }
}
