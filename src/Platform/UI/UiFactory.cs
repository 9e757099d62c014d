/*
 * Assembles ready-to-use widgets by creating objects under a given parent and wiring their
 * components together. Rect makes a child object with its rectangle, Image and Text put a graphic
 * on such an object, and the larger widgets are composed from these three. Slider, Toggle,
 * Scrollbar and Strip build their child parts first and add the controlling component to the outer
 * object last, because its setup callback refers to those parts. The class holds no state. Where a
 * theme parameter is left null, UiTheme.Default supplies the colours and sizes.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// Builds the common widgets out of objects and components, in the theme's look. Each returns its main component;
/// place it with its rectTransform (Place, Stretch). Children carry plain names ("Text", "Fill", "Handle", "Checkmark",
/// "Content") so that code and scripts can find them.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas in the scene being built.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    /// <summary>An empty rectangle (a group, a row, a place holder).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        // A null size keeps whatever sizeDelta the new rectangle already has, which suits callers
        // that stretch or anchor it afterwards.
        return go.AddComponent<RectTransform>(r => r.sizeDelta = size ?? r.sizeDelta);
    }

    public static Image Image(Transform parent, string name, Sprite sprite, Color color, Vector2? size = null)
    {
        var rt = Rect(parent, name, size);
        return rt.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color; });
    }

    /// <summary>A rounded panel with the theme's colour and thin light border.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var img = Image(parent, name, Sprite.RoundedPanel, theme.panel, size);
        img.cornerRadius = theme.cornerRadius;
        img.borderWidth = theme.panelBorderWidth;
        img.borderColor = theme.panelBorder;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Vector2? rectSize = null)
    {
        // Without rectSize the box is 600 wide and 1.6 times the font size high, so size 40 gives
        // 600 by 64.
        var rt = Rect(parent, name, rectSize ?? new Vector2(600, size * 1.6f));
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text; t.fontSize = size; t.color = color; t.alignment = alignment; t.bold = bold;
        });
    }

    /// <summary>A rounded button with a centred bold label (child "Text") and optionally an icon left of it (child "Icon").</summary>
    public static Button Button(Transform parent, string name, string label, ButtonStyle style = ButtonStyle.Primary,
        Vector2? size = null, Sprite? icon = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var s = size ?? new Vector2(400, theme.buttonHeight);
        var img = Image(parent, name, Sprite.RoundedPanel, theme.ButtonColor(style), s);
        // The radius stops at half the height, where the ends become half circles: a button 40
        // high gets at most 20.
        img.cornerRadius = MathF.Min(theme.cornerRadius, s.Y * 0.5f);
        var button = img.gameObject.AddComponent<Button>();
        var fg = theme.ButtonTextColor(style);
        // Low buttons shrink their label to 45% of the height: at height 60 the text is at most
        // 27, whatever the theme asks for.
        float textSize = MathF.Min(theme.buttonSize, s.Y * 0.45f);
        var text = Text(img.transform, "Text", label, textSize, fg, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Stretch(24, 24, 0, 0);
        text.bestFit = true;
        text.wrap = false;
        if (icon is { } sprite)
        {
            float iconSize = s.Y * 0.5f;
            var iconImage = Image(img.transform, "Icon", sprite, fg, new Vector2(iconSize, iconSize));
            iconImage.raycastTarget = false;
            // With an empty label the icon sits in the centre. Otherwise it goes to the left and
            // the text's left inset grows to clear it: at height 100 the icon is 50 wide and
            // starts at 30, so the text starts at 30 + 50 + 8 = 88.
            if (label.Length == 0) iconImage.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
            else
            {
                iconImage.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(s.Y * 0.3f, 0), new Vector2(iconSize, iconSize));
                text.rectTransform.Stretch(s.Y * 0.3f + iconSize + 8, 24, 0, 0);
            }
        }
        return button;
    }

    /// <summary>A horizontal slider: dark track, theme-coloured fill (child "Fill") and round handle (child "Handle").</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var s = size ?? new Vector2(520, 56);
        var root = Rect(parent, name, s);
        // The track takes 30% of the height but at least 8, centred by equal insets: at height 56
        // it is 16.8 high with 19.6 above and below.
        float trackHeight = MathF.Max(8, s.Y * 0.3f);
        var track = Image(root.transform, "Background", Sprite.RoundedPanel, theme.track, null);
        track.cornerRadius = trackHeight * 0.5f;
        track.rectTransform.Stretch(0, 0, (s.Y - trackHeight) * 0.5f, (s.Y - trackHeight) * 0.5f);
        // Has the same insets as the track, so the fill inside it lies exactly over the track at
        // full stretch.
        var fillArea = Rect(root.transform, "Fill Area");
        fillArea.Stretch(0, 0, (s.Y - trackHeight) * 0.5f, (s.Y - trackHeight) * 0.5f);
        var fill = Image(fillArea.transform, "Fill", Sprite.RoundedPanel, theme.primary, null);
        fill.cornerRadius = trackHeight * 0.5f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var handleArea = Rect(root.transform, "Handle Slide Area");
        handleArea.Stretch();
        // The handle is a circle as wide as the slider is high. It ignores the pointer, so a press
        // on it lands on a graphic below and the search for a handler climbs to the Slider on the
        // root.
        var handle = Image(handleArea.transform, "Handle", Sprite.Circle, Color.white, new Vector2(s.Y, s.Y));
        handle.raycastTarget = false;
        handle.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(s.Y, s.Y), new Vector2(0.5f));
        // The whole rectangle takes the pointer, not only the thin track.
        root.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        return root.gameObject.AddComponent<Slider>(sl =>
        {
            sl.targetGraphic = handle;
            sl.fillRect = fill.rectTransform;
            sl.handleRect = handle.rectTransform;
            sl.minValue = min;
            sl.maxValue = max;
            // The range is set before the value, so the value arrives with the caller's limits
            // already in place.
            sl.SetValueWithoutNotify(value);
            sl.look = sl.look with { highlightedScale = 1.02f, pressedScale = 1f };
        });
    }

    /// <summary>A check box (child "Background" with "Checkmark") and a label (child "Label") to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn, ToggleGroup? group = null,
        Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var s = size ?? new Vector2(420, 64);
        var root = Rect(parent, name, s);
        // An invisible graphic over the whole rectangle lets a click in the gap beside the box hit
        // something; the handler search then finds the Toggle on this same object.
        root.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        // The box is square and never higher than the row: a row of 64 gives 56, a row of 40 gives
        // 40. Its corners, check mark and the label's inset are all derived from it.
        float box = MathF.Min(56, s.Y);
        var bg = Image(root.transform, "Background", Sprite.RoundedPanel, theme.track, new Vector2(box, box));
        bg.cornerRadius = box * 0.25f;
        bg.borderWidth = 2;
        bg.borderColor = theme.panelBorder.WithAlpha(0.4f);
        bg.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(box, box));
        var check = Image(bg.transform, "Checkmark", Sprite.Check, theme.success, new Vector2(box * 0.8f, box * 0.8f));
        check.raycastTarget = false;
        var text = Text(root.transform, "Label", label, theme.bodySize, theme.text, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(box + 20, 0, 0, 0);
        return root.gameObject.AddComponent<Toggle>(t =>
        {
            t.targetGraphic = bg;
            // Must precede SetIsOnWithoutNotify, which shows the mark through this field. With
            // isOn false that call returns early, since a toggle starts off, and hiding the mark
            // is left to Toggle.Awake.
            t.graphic = check;
            t.SetIsOnWithoutNotify(isOn);
            // Joining a group while on switches its other toggles off, and their listeners do hear
            // that. If two toggles are built on in one group, the later one stays on.
            t.group = group;
        });
    }

    /// <summary>A scrollbar: rounded track and handle (child "Handle").</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, bool vertical = false, Vector2? size = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        // The vertical flag picks only the default size and the direction; an explicit size is
        // used as given, so a vertical bar needs a tall one.
        var s = size ?? (vertical ? new Vector2(24, 400) : new Vector2(400, 24));
        var track = Image(parent, name, Sprite.RoundedPanel, theme.track, s);
        // Half the shorter side rounds the ends fully in either direction: 400 by 24 gives 12.
        track.cornerRadius = MathF.Min(s.X, s.Y) * 0.5f;
        var area = Rect(track.transform, "Sliding Area");
        area.Stretch();
        var handle = Image(area.transform, "Handle", Sprite.RoundedPanel, theme.mutedText, null);
        handle.cornerRadius = track.cornerRadius;
        handle.raycastTarget = false;
        // Anchors at opposite corners with no extra size make the handle fill the sliding area
        // until the Scrollbar moves it through handleRect.
        handle.rectTransform.anchorMin = Vector2.Zero;
        handle.rectTransform.anchorMax = Vector2.One;
        handle.rectTransform.sizeDelta = Vector2.Zero;
        return track.gameObject.AddComponent<Scrollbar>(sb =>
        {
            sb.direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
            sb.handleRect = handle.rectTransform;
            sb.targetGraphic = handle;
            sb.look = sb.look with { highlightedScale = 1f, pressedScale = 1f };
        });
    }

    /// <summary>
    /// A scrolling strip: a clipped viewport (child "Viewport") whose "Content" lays its children out in a row (or a
    /// column) and grows to hold them. Add items under <see cref="ScrollRect.content"/>.
    /// </summary>
    public static ScrollRect Strip(Transform parent, string name, Vector2 size, bool horizontal = true, float spacing = 24f)
    {
        var root = Rect(parent, name, size);
        // Gives the pointer something to hit between the items, so a drag or wheel turn there
        // still starts its handler search at the strip.
        root.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        var viewport = Rect(root.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var content = Rect(viewport.transform, "Content");
        if (horizontal)
        {
            // Pinned to the viewport's left edge and stretched over its height. With the pivot on
            // the left, the width that the layout group fits to the items grows to the right.
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = Vector2.Zero;
            content.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = spacing; l.fitContent = true; l.childAlignment = TextAnchor.MiddleLeft; });
        }
        else
        {
            // Pinned to the top edge and stretched over the width. Y points up, so the pivot at 1
            // keeps the top in place while the content grows downwards.
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero;
            content.gameObject.AddComponent<VerticalLayoutGroup>(l => { l.spacing = spacing; l.fitContent = true; l.childAlignment = TextAnchor.UpperCenter; });
        }
        return root.gameObject.AddComponent<ScrollRect>(sr =>
        {
            sr.content = content;
            sr.viewport = viewport;
            // Exactly one axis scrolls, the one along which the layout group places the items.
            sr.horizontal = horizontal;
            sr.vertical = !horizontal;
        });
    }
}
