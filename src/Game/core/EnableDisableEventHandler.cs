using Platform.Engine;
using Platform.UI;

namespace Game.core;

/// <summary>Runs scene-wired actions whenever its object is switched on or off.</summary>
public sealed class EnableDisableEventHandler : Component
{
    public UiEvent onEnableEvent = new();
    public UiEvent onDisableEvent = new();

    protected override void OnEnable() => onEnableEvent.Invoke();
    protected override void OnDisable() => onDisableEvent.Invoke();
}
