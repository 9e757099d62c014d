using Platform.Engine;
using Platform.UI;

namespace Platform.Raylib.Ui;

/// <summary>Hooks the UI into a window host: the painter over the 3D view, measuring with the real fonts.</summary>
public static class UiOverlay
{
    public static UiPainter Attach(GameHost host)
    {
        var painter = new UiPainter(host);
        host.AddSystem(painter);
        host.SetService(painter);
        return painter;
    }
}
