using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>How a selectable looks in each state: tints multiplied into its target graphic, and scales.</summary>
public sealed record SelectableLook
{
    public static readonly SelectableLook Default = new();

    public Color normalTint { get; init; } = Color.white;
    public Color highlightedTint { get; init; } = new(1.12f, 1.12f, 1.12f);
    public Color pressedTint { get; init; } = new(0.82f, 0.82f, 0.82f);
    public float highlightedScale { get; init; } = 1.04f;
    public float pressedScale { get; init; } = 0.96f;
    /// <summary>Seconds (real time) to ease most of the way into a new state's scale.</summary>
    public float transitionTime { get; init; } = 0.08f;
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the pointer and the keyboard can use: it shows hover, focus, press and disabled looks on its target
/// graphic (its own image by default) and can be reached with arrows or Tab.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private int _hoverCount;
    private bool _pressed;

    public Graphic? targetGraphic;
    public SelectableLook look = SelectableLook.Default;

    public bool interactable
    {
        get => _interactable;
        set
        {
            // A locked control is drawn faded, which the layout pass works out.
            if (_interactable != value) SceneChanges.Note();
            _interactable = value;
            if (!value) _pressed = false;
        }
    }

    /// <summary>Whether the control answers now: interactable, active and not locked by a canvas group.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && rectTransform.inheritedInteractable;

    public bool isHovered => _hoverCount > 0;
    public bool isPressed => _pressed;
    public bool isSelected => UiSystem.For(Host).selected == this;

    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : isHovered || (isSelected && UiSystem.For(Host).showFocus) ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        _hoverCount = 0;
        _pressed = false;
        rectTransform.interactionScale = 1f;
        ApplyTint(SelectionState.Normal);
        var ui = UiSystem.For(Host);
        if (ui.selected == this) ui.selected = null;
    }

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select() => UiSystem.For(Host).SetSelected(this, showFocus: true);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        UiSystem.For(Host).SetSelected(this, showFocus: false);
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => _hoverCount++;
    public virtual void OnPointerExit(PointerEventData e) => _hoverCount = Math.Max(0, _hoverCount - 1);

    /// <summary>Eases the look towards the current state; run by the UI every frame on real time.</summary>
    internal void UpdateLook(float realDelta)
    {
        var state = currentState;
        float target = state switch
        {
            SelectionState.Highlighted => look.highlightedScale,
            SelectionState.Pressed => look.pressedScale,
            _ => 1f,
        };
        var rt = rectTransform;
        float k = look.transitionTime <= 0 ? 1f : 1f - MathF.Exp(-realDelta * 3f / look.transitionTime);
        rt.interactionScale += (target - rt.interactionScale) * k;
        if (MathF.Abs(rt.interactionScale - target) < 1e-3f) rt.interactionScale = target;
        ApplyTint(state);
    }

    private void ApplyTint(SelectionState state)
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = state switch
        {
            SelectionState.Highlighted => look.highlightedTint,
            SelectionState.Pressed => look.pressedTint,
            _ => look.normalTint,
        };
        targetGraphic.stateDisabled = state == SelectionState.Disabled;
    }

    /// <summary>Centre of the control in canvas space, for arrow navigation.</summary>
    internal Vector2 navigationPoint => rectTransform.worldRect.center;
}

/// <summary>A pressable control: its click listeners run when a press is released over it, or on submit.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Played on every click of every button and toggle (handed the control); the audio layer sets it.</summary>
    public static Action<Selectable>? clickSound;

    public readonly UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e) => Press();
    public void OnSubmit() => Press();

    private void Press()
    {
        if (!IsInteractable()) return;
        clickSound?.Invoke(this);
        onClick.Invoke();
    }
}
