using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// Shows the host's <see cref="PlayerNotices"/> in a strip near the bottom of every screen. It never takes a click
/// and never pauses anything: the player reads it and plays on.
/// </summary>
public sealed class NoticeStrip : Component
{
    public Image? panel;
    public Text? label;
    private int _version = -1;

    /// <summary>Creates the strip once for the run; it outlives every scene.</summary>
    public static NoticeStrip Create(GameHost host)
    {
        var canvas = UiFactory.Canvas("Notices", sortingOrder: 200);
        // In the bottom margin that screens keep free, so it covers no control; narrow enough to clear the corner box.
        var size = new Vector2(1100, 40);
        var panel = UiFactory.Panel(canvas.transform, "Notice", size);
        panel.cornerRadius = 12;
        panel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), size);
        panel.raycastTarget = false;
        var text = UiFactory.Text(panel.transform, "Text", "", 24, UiTheme.Default.text);
        text.rectTransform.Stretch(20, 20, 2, 2);
        text.bestFit = true;
        var strip = canvas.gameObject.AddComponent<NoticeStrip>(s => { s.panel = panel; s.label = text; });
        panel.gameObject.SetActive(false);
        return strip;
    }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        int version = Host.Notices.Version;
        if (version == _version) return;
        _version = version;
        var text = string.Join("  ", Host.Notices.Current.Select(n => n.Text));
        if (label != null) label.text = text;
        panel?.gameObject.SetActive(text.Length > 0);
    }
}
