using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Platform.Vehicles;

/// <summary>
/// The driving gauges of the active player vehicle: speed in the settings' unit with an engine-speed arc around
/// it (turning red near the maximum), and the gear. <see cref="Build"/> places the dial on a canvas.
/// </summary>
public sealed class VehicleGauges : Component
{
    public VehicleController? vehicle;
    public Text? speedText, unitText, gearText;
    public Image? rpmArc;

    private int _shownSpeed = -1;
    private string _shownGear = "", _shownUnit = "";
    private static readonly Color ArcColor = Color.Hex("#F2A007"), RedLine = Color.Hex("#E5484D");

    protected override void Update()
    {
        var v = vehicle ?? VehicleSceneManager.For(Host).activePlayerVehicle;
        if (v == null) return;
        int speed = (int)MathF.Round(v.speed);
        // Texts change only when their value does: no string per frame.
        if (speedText != null && speed != _shownSpeed) { _shownSpeed = speed; speedText.text = speed.ToString(CultureInfo.InvariantCulture); }
        var unit = VehicleSettings.For(Host).SpeedUnitLabel;
        if (unitText != null && unit != _shownUnit) { _shownUnit = unit; unitText.text = unit; }
        if (gearText != null && v.gearLabel != _shownGear) { _shownGear = v.gearLabel; gearText.text = _shownGear; }
        if (rpmArc != null)
        {
            float share = Mathf.Clamp01(v.engineRpm / MathF.Max(1, v.specs.MaxRpm));
            rpmArc.fillAmount = share * 0.75f;           // the arc spans three quarters of the dial
            rpmArc.color = share > 0.9f ? RedLine : ArcColor;
        }
    }

    /// <summary>A dial of <paramref name="size"/> reference pixels at <paramref name="anchor"/> (and pivot) + <paramref name="offset"/>.</summary>
    public static VehicleGauges Build(Transform canvas, Vector2 anchor, Vector2 offset, float size = 300f)
    {
        var dial = UiFactory.Image(canvas, "Gauges", Sprite.Circle, new Color(0.12f, 0.16f, 0.22f, 0.88f), new Vector2(size, size));
        dial.rectTransform.Place(anchor, offset, new Vector2(size, size), anchor);
        var track = UiFactory.Image(dial.transform, "Rpm Track", Sprite.Ring, new Color(1, 1, 1, 0.12f), new Vector2(size * 0.9f, size * 0.9f));
        track.ringThickness = 0.12f;
        track.fillMethod = FillMethod.Radial; track.fillOrigin = FillOrigin.Bottom; track.fillAmount = 0.75f;
        var arc = UiFactory.Image(dial.transform, "Rpm Arc", Sprite.Ring, ArcColor, new Vector2(size * 0.9f, size * 0.9f));
        arc.ringThickness = 0.12f;
        arc.fillMethod = FillMethod.Radial; arc.fillOrigin = FillOrigin.Bottom; arc.fillAmount = 0;
        var speed = UiFactory.Text(dial.transform, "Speed", "0", size * 0.3f, Color.white, bold: true, rectSize: new Vector2(size, size * 0.36f));
        speed.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, size * 0.06f), new Vector2(size, size * 0.36f));
        var unit = UiFactory.Text(dial.transform, "Unit", "km/h", size * 0.1f, Color.Hex("#C9D0D6"), rectSize: new Vector2(size, size * 0.14f));
        unit.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -size * 0.16f), new Vector2(size, size * 0.14f));
        var gear = UiFactory.Text(dial.transform, "Gear", "1", size * 0.13f, Color.Hex("#F2C230"), bold: true, rectSize: new Vector2(size * 0.4f, size * 0.18f));
        gear.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, size * 0.05f), new Vector2(size * 0.4f, size * 0.18f), new Vector2(0.5f, 0));
        return dial.gameObject.AddComponent<VehicleGauges>(g => { g.speedText = speed; g.unitText = unit; g.gearText = gear; g.rpmArc = arc; });
    }
}
