/*
 * Builds one mode card as a stack of UI objects and returns the button that covers it. Build lays
 * down the face, picture and texts first, then a transparent click layer that carries the
 * selection frame and the lock veil above them. Paint picks a scene by mode and composes it from
 * Shape calls, with Sky, Pine and TruckIcon as reusable groups. Later shapes cover earlier ones,
 * so the order of the calls is the depth order of the picture.
 */
using System.Numerics;
using Game.core;
using Platform.UI;
using Platform.Engine;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes.menus;

/// <summary>
/// The big mode cards of the main menu, with a picture drawn from shapes. The card's button covers the whole card;
/// its child 0 is the selection mark (a glowing frame) and child 1 the lock mark (a dark veil with a lock).
/// </summary>
public static class ModeCards
{
    public static readonly Vector2 Size = new(400, 580);
    /// <summary>
    /// With the width of Size.X - 36 this gives a 364 by 360 picture, and the fixed coordinates in
    /// the scenes below assume that area.
    /// </summary>
    private const float PictureHeight = 360;
    private static UiTheme Theme => MenuKit.Theme;

    /// <summary>
    /// Returns the button, not the card's root, which is the button's parent. The title needs at
    /// least one character because title[0] is read, and unlockHint must not be null because its
    /// length is read. The mode only decides the picture.
    /// </summary>
    public static Button Build(Transform parent, GameMode mode, string title, string subtitle, float x, bool locked, string unlockHint)
    {
        // Scripts click a card by its mode: "Offroad Card", "City Card".
        string cardName = char.ToUpperInvariant(title[0]) + title[1..].ToLowerInvariant() + " Card";
        // The face takes the suffix so that the plain card name belongs to the click layer alone,
        // which is the object a script has to find.
        var face = Panel(parent, cardName + " Face", Size);
        face.rectTransform.Place(new Vector2(0.5f), new Vector2(x, -10), Size);
        var picture = Image(face.transform, "Picture", Sprite.Rect, Color.black);
        picture.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(Size.X - 36, PictureHeight));
        // The scenes draw hills and buildings past the picture's edges on purpose; the mask cuts
        // them off at the frame.
        picture.gameObject.AddComponent<RectMask>();
        picture.raycastTarget = false;
        Paint(picture.transform, mode);

        var name = Text(face.transform, "Title", title, Theme.headingSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(Size.X - 40, 64));
        var sub = Text(face.transform, "Subtitle", subtitle, Theme.smallSize, Theme.mutedText, TextAnchor.MiddleCenter);
        sub.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(Size.X - 40, 64));

        // Made after the picture and texts so that it lies over them. It is transparent and only
        // gives the button a surface as large as the card.
        var hit = Image(face.transform, cardName, Sprite.RoundedPanel, Color.clear);
        hit.rectTransform.Stretch();
        // Both scales are 1 so the button does not resize its own layer; the reaction to the
        // pointer is left to HoverLift on the whole face.
        var button = hit.gameObject.AddComponent<Button>(b => b.look = b.look with { highlightedScale = 1f, pressedScale = 1f });

        // Has to stay the first child made under the click layer, because the marks are told apart
        // by child index.
        var selected = Image(hit.transform, "Selected", Sprite.RoundedPanel, Color.clear);
        selected.cornerRadius = 30;
        selected.borderWidth = 7;
        selected.borderColor = Theme.primary;
        selected.raycastTarget = false;
        // Negative insets push the frame 10 units outside the card on each side.
        selected.rectTransform.Stretch(-10, -10, -10, -10);
        var badge = Image(selected.transform, "Badge", Sprite.Circle, Theme.primary);
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(6, 6), new Vector2(64, 64), new Vector2(0.75f, 0.75f));
        Image(badge.transform, "Check", Sprite.Check, Theme.primaryText).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        selected.gameObject.SetActive(false);

        // Has to stay the second child of the click layer. It takes no raycasts, so a locked card
        // can still be pressed.
        var veil = Image(hit.transform, "Locked", Sprite.RoundedPanel, new Color(0.05f, 0.07f, 0.1f, 0.68f));
        veil.raycastTarget = false;
        veil.rectTransform.Stretch();
        var lockRing = Image(veil.transform, "Lock Back", Sprite.Circle, new Color(0, 0, 0, 0.45f));
        lockRing.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(150, 150), new Vector2(0.5f));
        Image(lockRing.transform, "Lock", Sprite.Lock, Color.white).rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(86, 86));
        Text(veil.transform, "Label", "LOCKED", Theme.bodySize, Color.white, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(300, 50));
        var hint = Image(veil.transform, "Hint", Sprite.RoundedPanel, Theme.primary);
        hint.cornerRadius = 22;
        hint.raycastTarget = false;
        hint.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(350, 64));
        // An empty hint falls back to the video text, so the orange-button area of the veil is not
        // left blank.
        Text(hint.transform, "Text", unlockHint.Length > 0 ? unlockHint : "or watch a video", Theme.smallSize, Theme.primaryText, TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Stretch(12, 12, 0, 0);
        veil.gameObject.SetActive(locked);

        // Sits on the face rather than on the button, so picture, texts and marks belong to the
        // object it works on.
        face.gameObject.AddComponent<HoverLift>(h => h.button = button);
        return button;
    }

    /// <summary>
    /// Places a shape by its centre, measured from the picture's bottom left corner. Raycasts are
    /// off so that decoration does not catch clicks.
    /// </summary>
    private static Image Shape(Transform pic, Sprite sprite, string hex, float x, float y, float w, float h, float alpha = 1)
    {
        var img = Image(pic, sprite.ToString(), sprite, Color.Hex(hex).WithAlpha(alpha));
        img.raycastTarget = false;
        // The radius follows the shorter side, so corners keep their look at any scale: a 58 by 70
        // cab gets 11.6.
        if (sprite == Sprite.RoundedPanel) img.cornerRadius = MathF.Min(w, h) * 0.2f;
        img.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), new Vector2(0.5f));
        return img;
    }

    /// <summary>
    /// Fills the full width, centred on 182, which is half of 364. The upper band covers y 135 to
    /// 365 and the horizon band 90 to 210; a half transparent strip from 185 to 215 softens the
    /// edge between them.
    /// </summary>
    private static void Sky(Transform pic, string top, string horizon)
    {
        Shape(pic, Sprite.Rect, top, 182, 250, 364, 230);
        Shape(pic, Sprite.Rect, horizon, 182, 150, 364, 120);
        Shape(pic, Sprite.Rect, horizon, 182, 200, 364, 30, 0.5f);
    }

    /// <summary>
    /// Draws from back to front: sky, background, ground, then the vehicle. A mode without a case
    /// would leave the black base image showing.
    /// </summary>
    private static void Paint(Transform pic, GameMode mode)
    {
        switch (mode)
        {
            case GameMode.offroad:
                Sky(pic, "#3B4C8C", "#F4A261");
                Shape(pic, Sprite.Circle, "#FFD27A", 270, 190, 90, 90);
                // Hills are large circles of which only the upper part shows. This one is centred
                // at y 40 with height 300, so it peaks at 190.
                Shape(pic, Sprite.Circle, "#5C8F3F", 60, 40, 420, 300);
                Shape(pic, Sprite.Circle, "#6BA34A", 330, 10, 460, 300);
                Shape(pic, Sprite.Circle, "#9C7A54", 170, -170, 600, 400);
                Shape(pic, Sprite.Circle, "#8E6E4A", 170, -190, 520, 380);
                Shape(pic, Sprite.Circle, "#5E4630", 90, 40, 70, 18);
                TruckIcon(pic, 190, 62, 1f, "#D7263D", "#F4F4F4");
                break;
            case GameMode.city:
                Sky(pic, "#5FA8E8", "#CFE8F7");
                float[] heights = { 180, 250, 140, 220, 300, 170 };
                for (int i = 0; i < heights.Length; i++)
                {
                    float bx = 20 + i * 64, h = heights[i];
                    // The centre is 60 plus half the height, so each building stands on y 60
                    // whatever its height. The last one spans x 333 to 391 and is cut at 364 by
                    // the mask.
                    Shape(pic, Sprite.Rect, i % 2 == 0 ? "#5A6B7D" : "#6F8194", bx + 22, 60 + h * 0.5f, 58, h);
                    // One row of windows per 34 units of height: a height of 180 gives 5 rows, at
                    // y 80 to 216, below the roof at 240.
                    for (int wy = 0; wy < (int)(h / 34); wy++)
                        for (int wx = 0; wx < 2; wx++)
                            Shape(pic, Sprite.Rect, (wx + wy + i) % 3 == 0 ? "#F2C230" : "#AFC8DD", bx + 12 + wx * 20, 80 + wy * 34, 10, 14);
                }
                // The road reaches up to y 70 and is drawn after the buildings, so it hides their
                // feet at y 60.
                Shape(pic, Sprite.Rect, "#3C3F44", 182, 35, 364, 70);
                for (int i = 0; i < 6; i++) Shape(pic, Sprite.Rect, "#F2C230", 20 + i * 66, 35, 34, 6);
                Shape(pic, Sprite.Rect, "#EDEDED", 182, 69, 364, 4);
                TruckIcon(pic, 200, 48, 1f, "#1B6AC9", "#F2C230");
                break;
            case GameMode.offroadSnow:
                Sky(pic, "#A9B8C6", "#E8EEF3");
                Shape(pic, Sprite.Circle, "#C9D6E2", 80, 90, 360, 260);
                Shape(pic, Sprite.Circle, "#DDE5EC", 320, 70, 380, 250);
                // Odd trees move 18 right and 10 up, and the scale cycles through 0.8, 0.95 and
                // 1.1, which breaks up the even spacing of 78.
                for (int i = 0; i < 5; i++) Pine(pic, 30 + i * 78 + (i % 2) * 18, 120 + (i % 2) * 10, 0.8f + (i % 3) * 0.15f);
                Shape(pic, Sprite.Circle, "#EEF3F7", 182, -200, 620, 420);
                TruckIcon(pic, 180, 58, 1f, "#F08A24", "#BFD9EA");
                // The fixed seed puts the snowflakes in the same places each time the card is
                // built. They come last, so some can fall in front of the truck.
                var random = new Random(4);
                for (int i = 0; i < 26; i++) Shape(pic, Sprite.Circle, "#FFFFFF", random.Next(8, 356), random.Next(60, 350), 7, 7, 0.9f);
                break;
            case GameMode.farming:
                Sky(pic, "#5FA8E8", "#CFE8F7");
                Shape(pic, Sprite.Circle, "#FFE08A", 60, 280, 70, 70);
                Shape(pic, Sprite.Circle, "#5C8F3F", 182, -60, 700, 380);
                // Stripes 12 high at a step of 22 leave gaps of 10 where the green ground shows
                // through.
                for (int i = 0; i < 6; i++) Shape(pic, Sprite.Rect, i % 2 == 0 ? "#C9A74A" : "#B8923A", 182, 20 + i * 22, 364, 12);
                Shape(pic, Sprite.Rect, "#B8322B", 290, 190, 110, 90);
                Shape(pic, Sprite.Rect, "#8E2520", 290, 245, 124, 26);
                Shape(pic, Sprite.Rect, "#F4F4F4", 290, 175, 40, 56);
                Shape(pic, Sprite.Circle, "#E1B84C", 70, 160, 46, 46);
                Shape(pic, Sprite.Circle, "#D4A93F", 118, 156, 40, 40);
                // A tractor: big rear wheel, small front wheel, bonnet and cab.
                Shape(pic, Sprite.RoundedPanel, "#2E9E5B", 170, 104, 120, 40);
                Shape(pic, Sprite.RoundedPanel, "#2E9E5B", 138, 146, 56, 66);
                Shape(pic, Sprite.RoundedPanel, "#24333F", 138, 152, 40, 38);
                Shape(pic, Sprite.Circle, "#1C1C1E", 130, 86, 74, 74);
                Shape(pic, Sprite.Circle, "#F2C230", 130, 86, 32, 32);
                Shape(pic, Sprite.Circle, "#1C1C1E", 214, 78, 44, 44);
                Shape(pic, Sprite.Circle, "#F2C230", 214, 78, 18, 18);
                break;
        }
    }

    /// <summary>
    /// The scale s multiplies offsets and sizes alike, so the tree keeps its shape around (x, y).
    /// The tiers narrow from 56 to 26 and overlap by one scaled unit, so no gap opens between them.
    /// </summary>
    private static void Pine(Transform pic, float x, float y, float s)
    {
        Shape(pic, Sprite.Rect, "#5A4632", x, y - 6 * s, 10 * s, 24 * s);
        Shape(pic, Sprite.RoundedPanel, "#2F5D4A", x, y + 14 * s, 56 * s, 22 * s);
        Shape(pic, Sprite.RoundedPanel, "#3B6B55", x, y + 34 * s, 42 * s, 20 * s);
        Shape(pic, Sprite.RoundedPanel, "#EEF3F7", x, y + 52 * s, 26 * s, 18 * s);
    }

    /// <summary>A side view of a truck with its trailer, facing right, standing on <paramref name="y"/>.</summary>
    private static void TruckIcon(Transform pic, float x, float y, float s, string cab, string box)
    {
        Shape(pic, Sprite.RoundedPanel, box, x - 40 * s, y + 44 * s, 170 * s, 62 * s);
        Shape(pic, Sprite.Rect, "#2B2B2E", x + 10 * s, y + 10 * s, 230 * s, 10 * s);
        Shape(pic, Sprite.RoundedPanel, cab, x + 90 * s, y + 40 * s, 58 * s, 70 * s);
        Shape(pic, Sprite.RoundedPanel, "#24333F", x + 104 * s, y + 54 * s, 26 * s, 26 * s);
        // Drawn after the cab and reaching y + 88 at scale 1, so it stands 13 above the cab's top
        // at y + 75.
        Shape(pic, Sprite.Rect, "#C8CDD2", x + 66 * s, y + 66 * s, 6 * s, 44 * s);
        // Wheel offsets from x: two under the trailer's rear, two under the front. The wheels are
        // centred on y, so at scale 1 the tyres reach 15 below it.
        foreach (float wx in new[] { -100f, -72f, 40f, 96f })
        {
            Shape(pic, Sprite.Circle, "#1C1C1E", x + wx * s, y, 30 * s, 30 * s);
            Shape(pic, Sprite.Circle, "#9098A0", x + wx * s, y, 12 * s, 12 * s);
        }
    }
}
