using System.Globalization;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>Shows a coin balance on the text of its object; a rise counts up over a moment, on real time.</summary>
public sealed class CoinCounter : Component
{
    public float duration = 0.6f;
    private Text? _text;
    private int _shown = -1;
    private Tween? _running;

    protected override void Awake() => _text = GetComponent<Text>();

    public void Show(int coins)
    {
        if (_text == null || coins == _shown) return;
        _running?.Kill();
        if (_shown < 0 || coins < _shown || !isActiveAndEnabled)
        {
            Write(coins);
            return;
        }
        int from = _shown;
        _running = Tweens.For(Host).Float(from, coins, duration, v => Write((int)MathF.Round(v)))
            .SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this);
    }

    private void Write(int coins)
    {
        _shown = coins;
        _text!.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}
