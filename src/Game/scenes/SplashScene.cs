/*
 * Draws the splash screen in code and hands its loading bar to the component that leads on to the
 * main menu. Build puts the Landscape down first, then the title, tagline and loading panel,
 * because later images cover earlier ones. Landscape uses Hill and Truck for its shapes, placing
 * them in pixels on a canvas 1080 high. The slider made here is shared with HVN_SplashScreen,
 * which also receives the next scene and a wait time of 4.
 */
using System.Numerics;
using Game.core;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>The splash: the game's name over a toy landscape at dusk, and a loading bar.</summary>
public static class SplashScene
{
    public const string Name = "SplashScreen";

    private static readonly UiTheme Theme = UiTheme.Default;

    public static void Build(Scene scene)
    {
        var canvas = Canvas("Splash Canvas");
        var root = canvas.transform;
        Landscape(root);

        var title = Text(root, "Title", "HAUL <color=#FFC83D>&</color> HARVEST", 128, Color.white, TextAnchor.MiddleCenter, bold: true, rectSize: new Vector2(1600, 170));
        title.outlineWidth = 5;
        title.wrap = false;
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1600, 170));
        var tagline = Text(root, "Tagline", "Trucks, trailers and tractors: the long road to the farm", Theme.headingSize, Color.Hex("#F4F4F4"), TextAnchor.MiddleCenter, rectSize: new Vector2(1600, 70));
        tagline.outlineWidth = 3;
        tagline.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(1600, 70));

        var barPanel = Panel(root, "Loading Panel", new Vector2(880, 150));
        barPanel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(880, 150), new Vector2(0.5f, 0));
        var label = Text(barPanel.transform, "Loading", "Loading...", Theme.bodySize, Color.white, TextAnchor.MiddleCenter, rectSize: new Vector2(800, 50));
        label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(800, 50), new Vector2(0.5f, 1));
        // Runs from 0 to 1 and starts empty; whatever fills it must therefore supply a fraction,
        // not a percentage.
        var slider = Slider(barPanel.transform, "Loading Slider", 0, 1, 0, new Vector2(800, 40));
        // A progress bar, not a control: it shows the normal look but takes no pointer.
        slider.GetComponent<Image>()!.raycastTarget = false;
        slider.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(800, 40), new Vector2(0.5f, 0));

        new GameObject("SplashScreen").AddComponent<HVN_SplashScreen>(s =>
        {
            s.loadingSlider = slider;
            s.NextScene = Scenes.MainMenu;
            s.WaitTime = 4f;
        });
    }

    /// <summary>Evening sky over rolling hills with a road: flat shapes in the game's palette (y counts up from the bottom).</summary>
    private static void Landscape(Transform root)
    {
        Image(root, "Sky", Sprite.Rect, Color.Hex("#3B4C8C")).rectTransform.Stretch();
        // A stepped gradient from the evening sky down to the warm horizon.
        const int bands = 8;
        // Stacks eight strips of 55 pixels, from 380 up to 820. The top inset is what remains of
        // 1080: for the first strip 1080 - 380 - 55 = 645. The cast to float matters, since i /
        // bands in whole numbers would give 0 for each strip and a single flat colour.
        for (int i = 0; i < bands; i++)
        {
            float bottom = 380 + i * 55;
            var c = Color.Lerp(Color.Hex("#F4A261"), Color.Hex("#3B4C8C"), i / (float)bands);
            Image(root, "Glow " + i, Sprite.Rect, c).rectTransform.Stretch(0, 0, bottom, 1080 - bottom - 55);
        }
        // The centre sits at 480, so the disc spans 360 to 600; the hills drawn after it hide its
        // lower part and make it look half set.
        Image(root, "Sun", Sprite.Circle, Color.Hex("#FFD98A"), new Vector2(240, 240))
            .rectTransform.Place(new Vector2(0.74f, 0), new Vector2(0, 480), new Vector2(240, 240), new Vector2(0.5f));
        Hill(root, "Far Hills", Color.Hex("#4E7A36"), 0.3f, 560, 2400, 700);
        Hill(root, "Near Hill Left", Color.Hex("#5C8F3F"), 0.08f, 500, 1500, 560);
        Hill(root, "Near Hill Right", Color.Hex("#5C8F3F"), 0.9f, 480, 1600, 520);
        // Insets are counted from the edges, so 660 from the top puts the upper edge at 420. The
        // road shares that edge and runs down to 300, and both cover the lower halves of the
        // hills.
        Image(root, "Field", Sprite.Rect, Color.Hex("#6BA34A")).rectTransform.Stretch(0, 0, 0, 660);
        Image(root, "Road", Sprite.Rect, Color.Hex("#3C3F44")).rectTransform.Stretch(0, 0, 300, 660);
        // Nine dashes 230 apart start at 40, and the last begins at 1880, so the line runs off the
        // right side. At 354 with a height of 12 their middle is 360, halfway up the road.
        for (int i = 0; i < 9; i++)
        {
            var mark = Image(root, "Marking " + i, Sprite.RoundedPanel, Color.Hex("#F2C230"), new Vector2(110, 12));
            mark.cornerRadius = 6;
            mark.rectTransform.Place(Vector2.Zero, new Vector2(40 + i * 230, 354), new Vector2(110, 12));
        }
        Truck(root, new Vector2(1180, 372));
    }

    /// <summary>A side view of a red truck pulling a white trailer, standing on the road at <paramref name="at"/>.</summary>
    private static void Truck(Transform root, Vector2 at)
    {
        // Offsets are measured from the truck's ground point to the lower left corner of a part,
        // so moving the point moves the whole vehicle.
        void Part(string name, Sprite sprite, string hex, float x, float y, float w, float h, float radius = 10)
        {
            var img = Image(root, name, sprite, Color.Hex(hex), new Vector2(w, h));
            img.cornerRadius = radius;
            img.rectTransform.Place(Vector2.Zero, at + new Vector2(x, y), new Vector2(w, h));
        }
        Part("Trailer", Sprite.RoundedPanel, "#F4F4F4", -470, 34, 440, 130, 8);
        Part("Trailer Stripe", Sprite.Rect, "#D7263D", -450, 84, 400, 16);
        Part("Chassis", Sprite.Rect, "#2B2B2E", -470, 22, 600, 22);
        Part("Cab", Sprite.RoundedPanel, "#D7263D", -10, 34, 150, 120, 14);
        Part("Window", Sprite.RoundedPanel, "#CFE8F7", 60, 96, 64, 44, 8);
        Part("Stack", Sprite.Rect, "#C8CDD2", -24, 120, 12, 70);
        Part("Light", Sprite.Circle, "#FFE9A8", 128, 44, 18, 18);
        // Wheels come last so that they overlap the chassis. The rim is shifted by (56 - 24) / 2 =
        // 16 both ways, which centres it in the tyre; a new tyre size needs a new shift.
        foreach (var x in new[] { -440f, -370f, -60f, 70f })
        {
            Part("Tyre", Sprite.Circle, "#1A1A1C", x, 0, 56, 56);
            Part("Rim", Sprite.Circle, "#8A8A86", x + 16, 16, 24, 24);
        }
    }

    private static void Hill(Transform root, string name, Color color, float x, float top, float width, float height)
    {
        // Takes the crest height and works back to the centre, as the pivot is in the middle. A
        // top of 560 and a height of 700 put the centre at 210 and the lowest point at -140, below
        // the screen, so just the upper curve shows.
        var hill = Image(root, name, Sprite.Circle, color, new Vector2(width, height));
        hill.rectTransform.Place(new Vector2(x, 0), new Vector2(0, top - height / 2), new Vector2(width, height), new Vector2(0.5f));
    }
}
