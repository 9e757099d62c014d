using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.panels;

/// <summary>The pieces every progression panel is made of: a modal window with a title and a close control, coin pills, rows.</summary>
public static class PanelKit
{
    public static readonly UiTheme Theme = UiTheme.Default;
    public static readonly Color RowColor = Color.Hex("#263646");
    public static readonly Color Shade = new(0.02f, 0.04f, 0.08f, 0.72f);

    /// <summary>A root object with its own canvas, drawn over the screen that hosts it.</summary>
    public static GameObject Root(Transform? parent, string name, int sortingOrder)
    {
        if (parent != null)
        {
            var rt = Rect(parent, name);
            rt.Stretch();
            return rt.gameObject;
        }
        return Canvas(name, sortingOrder).gameObject;
    }

    /// <summary>
    /// A dimmed full-screen shade holding a centred window with a title, and a close control top right that, like
    /// Escape or the gamepad's B, hides the shade. The window fades and grows in each time the shade is shown.
    /// </summary>
    public static Modal Modal(Transform parent, string name, Vector2 size, string title, Sprite? icon = null)
    {
        var shade = Image(parent, name, Sprite.Rect, Shade);
        shade.rectTransform.Stretch();
        var window = Panel(shade.transform, "Window", size);
        window.color = Theme.panel.WithAlpha(1f);
        window.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        window.gameObject.AddComponent<ModalWindow>();
        float titleX = 56;
        if (icon is { } sprite)
        {
            Image(window.transform, "Title Icon", sprite, Theme.coin).rectTransform.Place(new Vector2(0, 1), new Vector2(52, -44), new Vector2(76, 76));
            titleX = 148;
        }
        var heading = Text(window.transform, "Title", title, Theme.titleSize, Color.white, TextAnchor.MiddleLeft, bold: true);
        heading.rectTransform.Place(new Vector2(0, 1), new Vector2(titleX, -34), new Vector2(size.X - titleX - 160, 96));
        heading.wrap = false;
        var close = Button(window.transform, CloseName(title), "", ButtonStyle.Neutral, new Vector2(96, 96), Sprite.Cross);
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(-32, -32), new Vector2(96, 96));
        close.onClick.AddListener(() => shade.gameObject.SetActive(false));
        shade.gameObject.AddComponent<BackHandler>(b => b.button = close);
        var body = Rect(window.transform, "Body");
        body.Stretch(48, 48, 40, 150);
        var group = window.gameObject.AddComponent<CanvasGroup>();
        window.gameObject.AddComponent<PopIn>(p => p.group = group);
        return new Modal(shade.gameObject, window, body, close);
    }

    /// <summary>The name scripts click a panel's close control by: "Daily Rewards Close" for the "Daily Rewards" panel.</summary>
    public static string CloseName(string panelTitle) =>
        new string(panelTitle.Where(c => char.IsLetterOrDigit(c) || c == ' ').ToArray()).Trim() + " Close";

    /// <summary>A rounded pill with an icon and a bold value (a coin balance, a countdown).</summary>
    public static Text Pill(Transform parent, string name, Sprite icon, Color iconColor, string value, Vector2 anchor, Vector2 position, float width)
    {
        var pill = Image(parent, name, Sprite.RoundedPanel, Theme.track);
        pill.cornerRadius = 36;
        pill.rectTransform.Place(anchor, position, new Vector2(width, 72));
        Image(pill.transform, "Icon", icon, iconColor).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(48, 48));
        var text = Text(pill.transform, "Value", value, 36, Color.white, TextAnchor.MiddleRight, bold: true);
        text.wrap = false;
        text.rectTransform.Stretch(70, 26, 0, 0);
        return text;
    }

    /// <summary>A thin rounded bar (a track with a fill) for progress.</summary>
    public static Game.menus.ProgressBar Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fillColor)
    {
        var track = Image(parent, name, Sprite.RoundedPanel, Theme.track);
        track.cornerRadius = size.Y * 0.5f;
        track.rectTransform.Place(anchor, position, size);
        var fill = Image(track.transform, "Fill", Sprite.RoundedPanel, fillColor);
        fill.cornerRadius = size.Y * 0.5f;
        fill.rectTransform.Stretch();
        var bar = track.gameObject.AddComponent<Game.menus.ProgressBar>(b => b.fill = fill.rectTransform);
        bar.value = 0;
        return bar;
    }

    /// <summary>A selectable segment (a tab, a choice of several) in a toggle group: dark, lit when chosen.</summary>
    public static Toggle Segment(Transform parent, string name, string label, ToggleGroup group, Vector2 size, Sprite? icon = null)
    {
        var bg = Image(parent, name, Sprite.RoundedPanel, Theme.track, size);
        bg.cornerRadius = 20;
        var mark = Image(bg.transform, "Selected", Sprite.RoundedPanel, Theme.secondary);
        mark.cornerRadius = 20;
        mark.raycastTarget = false;
        mark.rectTransform.Stretch();
        float left = 0;
        if (icon is { } sprite)
        {
            float s = MathF.Min(48, size.Y * 0.5f);
            Image(bg.transform, "Icon", sprite, Color.white).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(s, s));
            left = 24 + s;
        }
        var text = Text(bg.transform, "Label", label, Theme.bodySize, Color.white, icon == null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Stretch(left + 16, 16, 0, 0);
        text.wrap = false;
        text.bestFit = true;
        return bg.gameObject.AddComponent<Toggle>(t => { t.graphic = mark; t.group = group; });
    }

    /// <summary>A labelled row of a settings page: the label left, room for a control right.</summary>
    public static RectTransform Row(Transform page, string label, float y, float height = 88, string? hint = null)
    {
        var row = Rect(page, label);
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = new Vector2(1, 1);
        row.pivot = new Vector2(0.5f, 1);
        row.anchoredPosition = new Vector2(0, -y);
        row.sizeDelta = new Vector2(0, height);
        var text = Text(row.transform, "Label", label, Theme.bodySize, Color.white, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Stretch(0, 0, hint == null ? 0 : height * 0.42f, 0);
        text.rectTransform.anchorMax = new Vector2(0.45f, 1);
        if (hint != null)
        {
            var h = Text(row.transform, "Hint", hint, Theme.smallSize, Theme.mutedText, TextAnchor.UpperLeft);
            h.rectTransform.Stretch(0, 0, 0, height * 0.58f);
            h.rectTransform.anchorMax = new Vector2(0.45f, 1);
        }
        return row;
    }

    /// <summary>Formats whole coins with thousands separators.</summary>
    public static string Coins(int coins) => coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A built modal: the shade to show or hide, its window, the body area under the title, and the close control.</summary>
public sealed record Modal(GameObject root, Image window, RectTransform body, Button close)
{
    public void Show() => root.SetActive(true);
    public void Hide() => root.SetActive(false);
}

/// <summary>Fades and grows a window in each time it is shown (real time, so it works in a paused game).</summary>
public sealed class PopIn : Component
{
    public CanvasGroup? group;

    protected override void OnEnable()
    {
        if (group != null)
        {
            group.alpha = 0;
            group.FadeTo(1, 0.22f).SetUpdate(true).SetEase(Ease.OutCubic);
        }
        transform.localScale = new Vector3(0.92f, 0.92f, 1);
        transform.ScaleTo(1f, 0.28f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
