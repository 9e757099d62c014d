using System.Numerics;
using Game.menus;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.menus;

/// <summary>The pieces every menu screen is built from, in the game's look.</summary>
public static class MenuKit
{
    public static readonly UiTheme Theme = UiTheme.Default;
    public static float Margin => Theme.safeMargin;

    /// <summary>
    /// The area a screen is built in: the whole canvas, less the top banner's slot while a banner shows. Modal
    /// layers and the loading screen stay on the canvas itself, so they cover the whole window.
    /// </summary>
    public static Transform SafeScreen(Transform canvas, string name = "Screen")
    {
        var area = Rect(canvas, name);
        area.Stretch();
        area.gameObject.AddComponent<SafeArea>();
        return area.transform;
    }

    /// <summary>A text with the dark outline that keeps it readable over the 3D view.</summary>
    public static Text Outlined(Transform parent, string name, string text, float size, Color color, TextAnchor align, Vector2 rectSize, bool bold = true)
    {
        var t = Text(parent, name, text, size, color, align, bold, rectSize);
        t.outlineWidth = size >= 60 ? 4 : 3;
        return t;
    }

    /// <summary>The coin balance in a pill, anchored at <paramref name="anchor"/>; answers the amount text.</summary>
    public static Text CoinPill(Transform root, Vector2 anchor, Vector2 position)
    {
        var pill = Panel(root, "Coins", new Vector2(300, 96));
        pill.cornerRadius = 48;
        pill.rectTransform.Place(anchor, position, new Vector2(300, 96));
        var coin = Image(pill.transform, "Coin", Sprite.Coin, Theme.coin);
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(68, 68));
        var amount = Text(pill.transform, "Amount", "0", Theme.headingSize, Color.white, TextAnchor.MiddleLeft, bold: true);
        amount.wrap = false;
        amount.bestFit = true;
        amount.rectTransform.Stretch(100, 28, 0, 0);
        return amount;
    }

    public static Button IconButton(Transform root, string name, Sprite icon, ButtonStyle style, Vector2 anchor, Vector2 position, float size = 96)
    {
        var b = Button(root, name, "", style, new Vector2(size, size), icon);
        b.GetComponent<Image>()!.cornerRadius = size * 0.5f;
        b.rectTransform.Place(anchor, position, new Vector2(size, size));
        return b;
    }

    /// <summary>A dimmed full-screen layer holding a centred panel that fades and grows in whenever it is shown.</summary>
    public static (GameObject layer, Image box) Modal(Transform root, string name, Vector2 size)
    {
        var shade = Image(root, name, Sprite.Rect, new Color(0.02f, 0.04f, 0.08f, 0.74f));
        shade.rectTransform.Stretch();
        var box = Panel(shade.transform, "Box", size);
        box.color = box.color.WithAlpha(0.98f);
        box.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        box.gameObject.AddComponent<ModalWindow>();
        shade.gameObject.AddComponent<CanvasGroup>();
        shade.gameObject.AddComponent<PopInOnEnable>(p => p.box = box.transform);
        shade.gameObject.SetActive(false);
        return (shade.gameObject, box);
    }

    public static Text Heading(Transform box, string text, float y = -36)
    {
        var t = Text(box, "Heading", text, Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(box.gameObject.GetComponent<RectTransform>()!.sizeDelta.X - 80, 72));
        return t;
    }

    /// <summary>A yes/no dialog: body text and two buttons; the no button and Escape close it.</summary>
    public static (GameObject layer, Button yes) Confirm(Transform root, string name, string title, string body, string yes, ButtonStyle yesStyle, string no)
    {
        var (layer, box) = Modal(root, name, new Vector2(900, 460));
        Heading(box.transform, title);
        var text = Text(box.transform, "Body", body, Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter);
        text.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(780, 130));
        var noButton = Button(box.transform, "No", no, ButtonStyle.Neutral, new Vector2(340, 104));
        noButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 48), new Vector2(340, 104));
        noButton.onClick.AddListener(() => layer.SetActive(false));
        var yesButton = Button(box.transform, "Yes", yes, yesStyle, new Vector2(340, 104));
        yesButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 48), new Vector2(340, 104));
        layer.AddComponent<BackHandler>(h => h.button = noButton);
        return (layer, yesButton);
    }

    /// <summary>
    /// The way into the video offers (free coins and the truck opened by videos): a button under the coin balance
    /// that opens the free-coins window built for this scene. Answers the button's object.
    /// </summary>
    public static GameObject FreeCoinsButton(Transform root, Vector2 anchor, Vector2 position)
    {
        var offers = Game.scenes.panels.FreeCoinsPanel.Build(null, truckIndex: 4, truckName: "Titan 580");
        var b = Button(root, "Free Coins", "FREE COINS", ButtonStyle.Success, new Vector2(300, 76), Sprite.Play);
        b.GetComponentInChildren<Text>()!.fontSize = 28;
        b.rectTransform.Place(anchor, position, new Vector2(300, 76));
        b.gameObject.AddComponent<UIShiny>();
        b.onClick.AddListener(offers.window.Show);
        return b.gameObject;
    }

    public static Button CloseButton(Transform box, GameObject layer)
    {
        var close = Button(box, Game.scenes.panels.PanelKit.CloseName(layer.name), "", ButtonStyle.Danger, new Vector2(80, 80), Sprite.Cross);
        close.GetComponent<Image>()!.cornerRadius = 40;
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(24, 24), new Vector2(80, 80), new Vector2(1, 1));
        close.onClick.AddListener(() => layer.SetActive(false));
        return close;
    }

    /// <summary>The loading overlay: a dark screen with the game's name, a progress bar and a line for a tip.</summary>
    public static (GameObject panel, Image bar, Text tip) Loading(Transform root)
    {
        var panel = Image(root, "Loading", Sprite.Rect, Color.Hex("#0E1620"));
        panel.rectTransform.Stretch();
        panel.gameObject.AddComponent<LoadingScreen>();
        var glow = Image(panel.transform, "Glow", Sprite.Circle, Color.Hex("#F2A007").WithAlpha(0.08f));
        glow.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(1300, 1300));
        glow.raycastTarget = false;
        Outlined(panel.transform, "Title", "HAUL & HARVEST", 96, Color.white, TextAnchor.MiddleCenter, new Vector2(1400, 130))
            .rectTransform.Place(new Vector2(0.5f), new Vector2(0, 150), new Vector2(1400, 130));
        Text(panel.transform, "Loading", "LOADING", Theme.bodySize, Theme.coin, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(600, 50));
        var back = Image(panel.transform, "Bar", Sprite.RoundedPanel, Theme.track);
        back.cornerRadius = 18;
        back.borderWidth = 2;
        back.borderColor = Theme.panelBorder;
        back.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(1000, 36));
        var fill = Image(back.transform, "Fill", Sprite.RoundedPanel, Theme.primary);
        fill.cornerRadius = 18;
        fill.rectTransform.Stretch(4, 4, 4, 4);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        var tip = Text(panel.transform, "Tip", "", Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter);
        tip.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(1500, 100));
        panel.gameObject.SetActive(false);
        return (panel.gameObject, fill, tip);
    }

    /// <summary>A slider that drives a fill image, for the loading routines that report through a slider.</summary>
    public static Slider FillSlider(Image fill)
    {
        var slider = fill.transform.parent!.gameObject.AddComponent<Slider>(s => { s.minValue = 0; s.maxValue = 1; s.interactable = false; });
        slider.onValueChanged.AddListener(v => fill.fillAmount = v);
        return slider;
    }

    /// <summary>Fades and grows a panel in when it opens.</summary>
    public static void PopIn(GameObject panel, float delay = 0)
    {
        panel.AddComponent<CanvasGroup>(g => g.alpha = 0);
        panel.AddComponent<PopInOnEnable>(p => { p.box = panel.transform; p.delay = delay; });
    }
}

/// <summary>Each time the object is switched on: its group fades in and its box grows to full size, on real time.</summary>
public sealed class PopInOnEnable : Component
{
    public Transform? box;
    public float delay;

    protected override void OnEnable()
    {
        if (GetComponent<CanvasGroup>() is { } g)
        {
            g.alpha = 0;
            g.FadeTo(1, 0.22f).SetDelay(delay).SetUpdate(true);
        }
        if (box != null)
        {
            box.localScale = new Vector3(0.9f, 0.9f, 1);
            box.ScaleTo(1f, 0.28f).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }
}

/// <summary>Gives a card the hover lift and press dip of the button that covers it.</summary>
public sealed class HoverLift : Component
{
    public Selectable? button;
    private float _scale = 1;

    protected override void Update()
    {
        if (button == null) return;
        float target = button.currentState switch { SelectionState.Highlighted => 1.04f, SelectionState.Pressed => 0.96f, _ => 1f };
        _scale += (target - _scale) * (1f - MathF.Exp(-Time.unscaledDeltaTime * 30f));
        transform.localScale = new Vector3(_scale, _scale, 1);
    }
}

/// <summary>Pulses its object's scale gently, to draw the eye (a hint, the current level).</summary>
public sealed class Pulse : Component
{
    public float amount = 0.06f, speed = 3f;
    private float _t;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime * speed;
        float s = 1f + MathF.Sin(_t) * amount;
        transform.localScale = new Vector3(s, s, 1);
    }
}
