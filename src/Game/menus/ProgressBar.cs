using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>A bar whose fill spans a share of its track, set through <see cref="value"/> (0..1).</summary>
public sealed class ProgressBar : Component
{
    public RectTransform? fill;
    private float _value;

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            if (fill == null) return;
            fill.anchorMax = new Vector2(_value, 1);
            fill.gameObject.SetActive(_value > 0.001f);
        }
    }
}
