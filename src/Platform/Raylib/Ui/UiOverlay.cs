using Platform.Engine;
using Platform.Input;
using Platform.UI;

namespace Platform.Raylib.Ui;

/// <summary>Hooks the UI into a window host: the painter over the 3D view and the window's pointer and keys.</summary>
public static class UiOverlay
{
    public static UiPainter Attach(GameHost host)
    {
        var painter = new UiPainter(host);
        host.AddSystem(painter);
        host.SetService(painter);
        UiSystem.For(host).input ??= new InputStateUiInput(InputState.Of(host));
        return painter;
    }
}
