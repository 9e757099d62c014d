namespace Platform.UI;

/// <summary>
/// Raw pointer events of an object for controls that act while held (pedals, brake, horn): down, up, enter, exit,
/// click, and whether a pointer holds it now.
/// </summary>
public sealed class EventTrigger : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private int _holding;

    public readonly UiEvent<PointerEventData> onPointerDown = new();
    public readonly UiEvent<PointerEventData> onPointerUp = new();
    public readonly UiEvent<PointerEventData> onPointerEnter = new();
    public readonly UiEvent<PointerEventData> onPointerExit = new();
    public readonly UiEvent<PointerEventData> onPointerClick = new();

    /// <summary>True while at least one pointer that pressed here is still down.</summary>
    public bool isHeld => _holding > 0;

    public void OnPointerDown(PointerEventData e) { _holding++; onPointerDown.Invoke(e); }
    public void OnPointerUp(PointerEventData e) { _holding = Math.Max(0, _holding - 1); onPointerUp.Invoke(e); }
    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke(e);
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke(e);
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke(e);

    protected override void OnDisable() => _holding = 0;
}

/// <summary>
/// The back/pause control of a screen: Escape (or the gamepad's B) goes to the most recently enabled active handler,
/// which clicks its <see cref="button"/> when that can be used, and calls <see cref="onBack"/>.
/// </summary>
public sealed class BackHandler : UiBehaviour
{
    public Button? button;
    public readonly UiEvent onBack = new();

    protected override void OnEnable() => UiSystem.For(Host).PushBack(this);
    protected override void OnDisable() => UiSystem.For(Host).RemoveBack(this);

    internal void Back()
    {
        if (button != null && button.IsInteractable()) button.OnSubmit();
        onBack.Invoke();
    }
}
