/*
 * Turns pointer and arrow input on a track into a 0..1 value, shown through the handle's anchors.
 * Pointer code converts a canvas point to a fraction of the track, takes off the grab offset
 * stored at the press, and assigns the value. Value writes end in Set, which clamps, redraws, then
 * notifies. ScrollRect listens for those changes and writes its own position back silently on each
 * update, so syncing does not trigger another scroll.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// A position 0..1 along a track whose handle covers <see cref="size"/> of it. Dragging or clicking the track moves the
/// handle; listeners hear only real changes.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IMoveHandler
{
    private float _value, _size = 0.2f;
    /// <summary>
    /// Distance from the handle's start to the pointer, as a fraction of the track; set on press
    /// and reused by each drag step.
    /// </summary>
    private float _grabOffset;

    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly UiEvent<float> onValueChanged = new();

    public float value { get => _value; set => Set(value, true); }
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (handleRect == null) return;
        float t = reversed ? 1f - _value : _value;
        // The handle's start travels only over the part it leaves free: value 0.5 with size 0.2
        // gives 0.4, so the handle spans 0.4 to 0.6.
        float start = t * (1f - _size);
        var min = handleRect.anchorMin; var max = handleRect.anchorMax;
        if (vertical) { min.Y = start; max.Y = start + _size; }
        else { min.X = start; max.X = start + _size; }
        handleRect.anchorMin = min; handleRect.anchorMax = max;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Grabbing the handle keeps the grab point under the pointer; a press on the track centres the handle there.
        float along = Along(e.position);
        float handleStart = (reversed ? 1f - _value : _value) * (1f - _size);
        // With the handle at 0.4 to 0.6, a press at 0.45 stores 0.05 and leaves the value at 0.5;
        // a press at 0.9 stores 0.1 and gives 1.
        _grabOffset = along >= handleStart && along <= handleStart + _size ? along - handleStart : _size * 0.5f;
        SetFromAlong(along);
    }

    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromAlong(Along(e.position)); }
    public void OnEndDrag(PointerEventData e) { }

    private float Along(Vector2 canvasPoint)
    {
        var r = rectTransform.worldRect;
        return vertical ? (canvasPoint.Y - r.y) / MathF.Max(1e-3f, r.height) : (canvasPoint.X - r.x) / MathF.Max(1e-3f, r.width);
    }

    private void SetFromAlong(float along)
    {
        float free = 1f - _size;
        // A handle filling the track has no room to travel, so this avoids dividing by zero.
        float t = free <= 1e-4f ? 0f : (along - _grabOffset) / free;
        value = reversed ? 1f - t : t;
    }

    public bool OnMove(Vector2 dir)
    {
        float along = vertical ? dir.Y : dir.X;
        if (along == 0 || !IsInteractable()) return false;
        value = _value + MathF.Sign(reversed ? -along : along) * 0.1f;
        return true;
    }
}
