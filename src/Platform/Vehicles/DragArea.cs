using System.Numerics;
using Platform.UI;

namespace Platform.Vehicles;

/// <summary>A touch area that tracks how far the pointer that pressed it has moved (canvas units): for wheels and sticks.</summary>
public sealed class DragArea : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public bool isHeld { get; private set; }
    /// <summary>Pointer position minus press position while held; zero otherwise.</summary>
    public Vector2 offset { get; private set; }

    public void OnPointerDown(PointerEventData e) { isHeld = true; offset = Vector2.Zero; }
    public void OnPointerUp(PointerEventData e) { isHeld = false; offset = Vector2.Zero; }
    public void OnBeginDrag(PointerEventData e) => offset = e.position - e.pressPosition;
    public void OnDrag(PointerEventData e) => offset = e.position - e.pressPosition;
    public void OnEndDrag(PointerEventData e) { isHeld = false; offset = Vector2.Zero; }

    protected override void OnDisable() { isHeld = false; offset = Vector2.Zero; }
}
