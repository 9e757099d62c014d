using Platform.Engine;

namespace Platform.UI;

/// <summary>While this is on, the UI's arrows, Tab and Enter work only inside open panels: put it on a driving screen.</summary>
public sealed class DrivingScreen : Component
{
    protected override void OnEnable() => UiSystem.For(Host).navigateOnlyInWindows = true;
    protected override void OnDisable() => UiSystem.For(Host).navigateOnlyInWindows = false;
}

/// <summary>A panel without a dimmed backdrop whose controls the keyboard may still reach while a <see cref="DrivingScreen"/> is on.</summary>
public sealed class KeyboardPanel : Component
{
    protected override void OnEnable() => UiSystem.For(Host).openKeyboardPanels++;
    protected override void OnDisable() => UiSystem.For(Host).openKeyboardPanels--;
}
