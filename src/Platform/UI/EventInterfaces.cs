using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>What a pointer handler learns about the pointer. One instance per pointer, reused from frame to frame.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    /// <summary>Canvas-space position of the pointer now.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Canvas-space movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>The object whose handler took the press, if any.</summary>
    public GameObject? pointerPress { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Called on release when the pointer is still over the object that took the press and did not drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Takes a press that moves further than the drag threshold (a slider handle, a scrolling strip).</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler { void OnScroll(Vector2 delta); }

/// <summary>Enter, Space or the gamepad's A on the focused control.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>An arrow key on the focused control; answers true when the control used it (a slider moving its value).</summary>
public interface IMoveHandler { bool OnMove(Vector2 direction); }
