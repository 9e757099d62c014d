/*
 * Turns a text key into a picture by adding flat boxes and discs as child images, with no state
 * kept between calls. Paint searches a free-form level key for words and layers sky, ground,
 * landmarks, trees and truck; PaintVehicle splits a stricter key, as built by TruckKey and
 * TrailerKey, into words. The helpers end in Box or Disc, which measure from the picture's
 * bottom-left corner. Call order is drawing order, so backgrounds come first and the vehicle last.
 * Neither painter clears earlier shapes, so a second call on the same picture adds to what is
 * there.
 */
using System.Numerics;
using Game.gameplay;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>
/// Paints the objective screen's level pictures out of flat shapes: a sky and hills, the scene the key names
/// (sawmill, quarry, river and bridge, fuel depot, mud, forest, camp, gate ...) and a truck with its trailer.
/// </summary>
public static class LevelPictures
{
    public static void Paint(LevelPicture picture, string key)
    {
        var root = picture.transform;
        // Positions below are fractions of this size, read once, so it must be set before
        // painting; shapes keep their numbers if the picture is resized later.
        var size = picture.GetComponent<RectTransform>()!.sizeDelta;
        float w = size.X, h = size.Y;
        // The words searched for are lower case and the match is case-sensitive, so the key is
        // lowered first.
        string k = key.ToLowerInvariant();
        bool evening = k.Contains("evening") || k.Contains("sunset");
        bool night = k.Contains("night");
        bool snow = k.Contains("snow");
        // When a key holds several of these words, night wins over evening and evening over snow,
        // here and in the horizon band.
        Box(root, new Vector2(0, h * 0.35f), new Vector2(w, h * 0.65f), night ? "#0B1533" : evening ? "#3B4C8C" : snow ? "#A9B8C6" : "#5FA8E8");
        Box(root, new Vector2(0, h * 0.35f), new Vector2(w, h * 0.22f), night ? "#27355E" : evening ? "#F4A261" : snow ? "#E8EEF3" : "#CFE8F7");
        Disc(root, new Vector2(w * 0.82f, h * 0.8f), h * 0.16f, night ? "#E8EEF3" : "#FFE28A");
        // A city key gets the street scene and returns, so hills, snow ground and country
        // landmarks are skipped; only the sky colours still follow snow or evening.
        if (k.Contains("city"))
        {
            Town(root, w, h, night, k);
            Truck(root, new Vector2(w * 0.08f, h * 0.12f), h * 0.3f);
            return;
        }
        // Rolling hills behind, the ground in front; in the snow white hills and a ploughed road.
        for (int i = 0; i < 5; i++) Disc(root, new Vector2(w * (0.16f + i * 0.17f), h * 0.36f), h * (0.28f + (i % 2) * 0.06f), snow ? (i % 2 == 0 ? "#DDE5EC" : "#EEF3F7") : i % 2 == 0 ? "#5C8F3F" : "#6BA34A");
        // Drawn after the hills to cover their lower parts: they are centred at 0.36h and the
        // ground reaches 0.38h, leaving domes that rise to 0.64h or 0.70h.
        Box(root, Vector2.Zero, new Vector2(w, h * 0.38f), snow ? "#EEF3F7" : "#6BA34A");
        // The road spans 0.1h to 0.2h, and the truck's wheels touch down at 0.12h, so moving one
        // means moving the other.
        Box(root, new Vector2(0, h * 0.1f), new Vector2(w, h * 0.1f), snow ? "#8E99A3" : k.Contains("mud") ? "#5E4630" : "#9C7A54");
        // The frozen lake and the dam need snow in the key as well; without it "dam" or "lake"
        // adds nothing.
        if (snow && Has(k, "ice", "lake")) Box(root, new Vector2(w * 0.4f, h * 0.22f), new Vector2(w * 0.5f, h * 0.1f), "#BFD9EA", 20);
        if (snow && Has(k, "dam", "power")) Dam(root, w, h);

        // These tests are independent, not alternatives: "river camp" draws both sawmill and
        // river, and a later landmark covers an earlier one where they overlap.
        if (Has(k, "saw", "log", "timber", "camp", "lumber")) Sawmill(root, w, h);
        if (Has(k, "quarry", "rock", "stone", "gravel")) Quarry(root, w, h);
        if (Has(k, "river", "bridge", "water", "ford")) River(root, w, h);
        if (Has(k, "fuel", "depot", "tank", "oil")) Depot(root, w, h);
        if (Has(k, "mud", "swamp", "bog")) for (int i = 0; i < 3; i++) Box(root, new Vector2(w * (0.15f + i * 0.28f), h * 0.06f), new Vector2(w * 0.14f, h * 0.05f), "#5E4630", 20);
        if (Has(k, "gate", "check", "barrier")) Gate(root, w, h);
        if (Has(k, "crane", "forklift", "warehouse", "farm")) Warehouse(root, w, h);
        // Trees appear in country pictures whatever the key says; a matching word only raises the
        // count from 4 to 9.
        Forest(root, w, h, Has(k, "forest", "wood", "pine", "hill", "mountain") ? 9 : 4);
        Truck(root, new Vector2(w * 0.08f, h * 0.12f), h * 0.3f);
    }

    /// <summary>
    /// Matches parts of words too, so "log" is found in "logistics" and "port" in "airport"; check
    /// a new search word against existing keys for such hits.
    /// </summary>
    private static bool Has(string k, params string[] words) => words.Any(k.Contains);

    /// <summary>A street in front of a skyline whose windows glow at night, with the job's landmark: cranes and containers, a fuel canopy, stalls.</summary>
    private static void Town(Transform root, float w, float h, bool night, string k)
    {
        string[] towers = ["#8E9AA6", "#B8B0A2", "#6F7F8F", "#C9C2B5", "#7E8C7A"];
        for (int i = 0; i < 7; i++)
        {
            // The remainder gives uneven heights that stay the same on each paint: i = 0 to 4
            // yields 0, 2, 4, 1, 3, so the towers are 0.30h, 0.46h, 0.62h, 0.38h and 0.54h tall,
            // then the pattern repeats.
            float x = w * (0.05f + i * 0.135f), tall = h * (0.3f + (i * 37 % 5) * 0.08f), wide = w * 0.11f;
            Box(root, new Vector2(x, h * 0.3f), new Vector2(wide, tall), towers[i % towers.Length]);
            // The cast drops a partial storey, keeping windows below the roof: a 0.62h tower gets
            // 8 rows and a 0.30h tower 4. At night one row in three stays dark, shifted by tower
            // so the gaps don't line up.
            for (int f = 0; f < (int)(tall / (h * 0.07f)); f++)
                Box(root, new Vector2(x + wide * 0.12f, h * 0.34f + f * h * 0.07f), new Vector2(wide * 0.76f, h * 0.03f), night && (f + i) % 3 != 0 ? "#FFD98A" : "#3E5870");
        }
        // The pavement reaches 0.32h and hides the tower bases, which start at 0.3h; the road then
        // goes over the pavement and the dashes over the road.
        Box(root, Vector2.Zero, new Vector2(w, h * 0.32f), "#B9B4AA");
        Box(root, new Vector2(0, h * 0.04f), new Vector2(w, h * 0.2f), "#3C3F44");
        for (int i = 0; i < 8; i++) Box(root, new Vector2(w * (0.04f + i * 0.13f), h * 0.135f), new Vector2(w * 0.06f, h * 0.012f), "#EDEDED");
        if (Has(k, "port", "container", "crane"))
        {
            Box(root, new Vector2(w * 0.72f, h * 0.32f), new Vector2(w * 0.02f, h * 0.5f), "#1B6AC9");
            Box(root, new Vector2(w * 0.6f, h * 0.8f), new Vector2(w * 0.36f, h * 0.03f), "#F4F4F4");
            string[] boxes = ["#D7263D", "#F08A24", "#2E9E5B", "#F2C230"];
            // The colour array is indexed without wrapping, so the loop count must not exceed its
            // four entries.
            for (int i = 0; i < 4; i++) Box(root, new Vector2(w * (0.5f + i * 0.11f), h * 0.32f), new Vector2(w * 0.1f, h * 0.08f), boxes[i]);
        }
        // The posts rise from the pavement at 0.32h by 0.18h, which meets the underside of the
        // canopy at 0.5h.
        if (Has(k, "fuel")) { Box(root, new Vector2(w * 0.55f, h * 0.5f), new Vector2(w * 0.3f, h * 0.04f), "#2E9E5B"); Box(root, new Vector2(w * 0.6f, h * 0.32f), new Vector2(w * 0.02f, h * 0.18f), "#C8CDD2"); Box(root, new Vector2(w * 0.78f, h * 0.32f), new Vector2(w * 0.02f, h * 0.18f), "#C8CDD2"); }
        if (Has(k, "market", "shop", "groceries"))
            for (int i = 0; i < 3; i++) Box(root, new Vector2(w * (0.5f + i * 0.15f), h * 0.42f), new Vector2(w * 0.13f, h * 0.05f), i % 2 == 0 ? "#D7263D" : "#F2C230", 8);
        if (Has(k, "construction", "steel")) { Box(root, new Vector2(w * 0.8f, h * 0.32f), new Vector2(w * 0.015f, h * 0.6f), "#F2C230"); Box(root, new Vector2(w * 0.55f, h * 0.9f), new Vector2(w * 0.35f, h * 0.02f), "#F2C230"); }
        // The remainder scatters the streaks over ten heights from 0.4h to 0.85h. Their width is a
        // fixed 2 units and does not scale with the picture.
        if (Has(k, "night")) for (int i = 0; i < 30; i++) Box(root, new Vector2(w * (i * 0.034f), h * (0.4f + (i * 17 % 10) * 0.05f)), new Vector2(2, h * 0.05f), "#8FB4D8");
    }

    /// <summary>
    /// Here at is the bottom-left corner, while Disc takes a centre. A radius above zero also
    /// switches to the rounded sprite; zero keeps square corners.
    /// </summary>
    public static Image Box(Transform parent, Vector2 at, Vector2 size, string color, float radius = 0)
    {
        var img = UiFactory.Image(parent, "Shape", radius > 0 ? Sprite.RoundedPanel : Sprite.Rect, Color.Hex(color), size);
        img.cornerRadius = radius;
        // Shapes must not catch the pointer, or they would stand in front of the control the
        // picture sits on.
        img.raycastTarget = false;
        img.rectTransform.Place(Vector2.Zero, at, size, Vector2.Zero);
        return img;
    }

    public static void Disc(Transform parent, Vector2 centre, float radius, string color)
    {
        var img = UiFactory.Image(parent, "Shape", Sprite.Circle, Color.Hex(color), new Vector2(radius * 2));
        img.raycastTarget = false;
        img.rectTransform.Place(Vector2.Zero, centre, new Vector2(radius * 2), new Vector2(0.5f));
    }

    /// <summary>
    /// x is the middle of the trunk, y its foot and s the scale; the upper crown tops out at 1.11s
    /// above y.
    /// </summary>
    private static void Tree(Transform p, float x, float y, float s)
    {
        Box(p, new Vector2(x - s * 0.08f, y), new Vector2(s * 0.16f, s * 0.5f), "#6B4A2F");
        Disc(p, new Vector2(x, y + s * 0.65f), s * 0.38f, "#2F6B3A");
        Disc(p, new Vector2(x + s * 0.12f, y + s * 0.85f), s * 0.26f, "#3C7D45");
    }

    private static void Forest(Transform p, float w, float h, int count)
    {
        // Stepping by 0.37 and keeping the fraction spreads the trees without random numbers: the
        // first four stand at about 0.42w, 0.62w, 0.83w and 0.48w. Positions stay between 0.42w
        // and 0.97w, and raising the count leaves earlier trees in place.
        for (int i = 0; i < count; i++) Tree(p, w * (0.42f + 0.55f * ((i * 0.37f) % 1f)), h * (0.33f + (i % 3) * 0.02f), h * (0.22f + (i % 2) * 0.06f));
    }

    private static void Sawmill(Transform p, float w, float h)
    {
        Box(p, new Vector2(w * 0.5f, h * 0.3f), new Vector2(w * 0.26f, h * 0.24f), "#B23A2E");
        Box(p, new Vector2(w * 0.48f, h * 0.54f), new Vector2(w * 0.3f, h * 0.06f), "#3C3F44");
        Box(p, new Vector2(w * 0.58f, h * 0.3f), new Vector2(w * 0.07f, h * 0.13f), "#EDEDED");
        // The remainder picks the column and the whole-number division the row, stacking six log
        // ends as two rows of three.
        for (int i = 0; i < 6; i++) Disc(p, new Vector2(w * (0.8f + (i % 3) * 0.035f), h * (0.25f + (i / 3) * 0.06f)), h * 0.035f, "#8B5E3C");
    }

    private static void Quarry(Transform p, float w, float h)
    {
        Disc(p, new Vector2(w * 0.7f, h * 0.28f), h * 0.24f, "#8A8A86");
        Disc(p, new Vector2(w * 0.82f, h * 0.26f), h * 0.17f, "#9C9C97");
        Disc(p, new Vector2(w * 0.6f, h * 0.24f), h * 0.12f, "#7A7A76");
        Box(p, new Vector2(w * 0.74f, h * 0.42f), new Vector2(w * 0.015f, h * 0.2f), "#F2C230");
        Box(p, new Vector2(w * 0.66f, h * 0.6f), new Vector2(w * 0.16f, h * 0.015f), "#F2C230");
    }

    private static void River(Transform p, float w, float h)
    {
        Box(p, new Vector2(w * 0.45f, 0), new Vector2(w * 0.2f, h * 0.38f), "#3D86B8");
        // The deck, 0.43w to 0.67w, overhangs the water on both sides and lies within the road's
        // height, so the road seems to cross the river.
        Box(p, new Vector2(w * 0.43f, h * 0.13f), new Vector2(w * 0.24f, h * 0.05f), "#7A4A32");
        for (int i = 0; i < 4; i++) Box(p, new Vector2(w * (0.44f + i * 0.07f), h * 0.18f), new Vector2(w * 0.008f, h * 0.06f), "#5C3A26");
    }

    /// <summary>
    /// The crest at 0.58h overlaps the wall's top edge at 0.6h, leaving no gap, and the three pale
    /// strips stay inside the wall's width.
    /// </summary>
    private static void Dam(Transform p, float w, float h)
    {
        Box(p, new Vector2(w * 0.5f, h * 0.3f), new Vector2(w * 0.42f, h * 0.3f), "#9C9C97");
        Box(p, new Vector2(w * 0.5f, h * 0.58f), new Vector2(w * 0.42f, h * 0.03f), "#7A7A76");
        for (int i = 0; i < 3; i++) Box(p, new Vector2(w * (0.56f + i * 0.12f), h * 0.3f), new Vector2(w * 0.05f, h * 0.22f), "#BFD9EA");
    }

    private static void Depot(Transform p, float w, float h)
    {
        for (int i = 0; i < 2; i++)
        {
            Box(p, new Vector2(w * (0.62f + i * 0.14f), h * 0.3f), new Vector2(w * 0.11f, h * 0.2f), "#C8CDD2", 18);
            Box(p, new Vector2(w * (0.62f + i * 0.14f), h * 0.38f), new Vector2(w * 0.11f, h * 0.02f), "#D7263D");
        }
    }

    private static void Gate(Transform p, float w, float h)
    {
        Box(p, new Vector2(w * 0.55f, h * 0.2f), new Vector2(w * 0.02f, h * 0.24f), "#2B2B2E");
        // The arm starts where the post ends, at 0.57w, and its five touching segments of 0.05w
        // alternate in colour up to 0.82w.
        for (int i = 0; i < 5; i++) Box(p, new Vector2(w * (0.57f + i * 0.05f), h * 0.36f), new Vector2(w * 0.05f, h * 0.03f), i % 2 == 0 ? "#E5484D" : "#EDEDED");
    }

    private static void Warehouse(Transform p, float w, float h)
    {
        Box(p, new Vector2(w * 0.66f, h * 0.3f), new Vector2(w * 0.3f, h * 0.26f), "#E8DCC4");
        Box(p, new Vector2(w * 0.74f, h * 0.3f), new Vector2(w * 0.12f, h * 0.16f), "#3C3F44");
        Box(p, new Vector2(w * 0.6f, h * 0.3f), new Vector2(w * 0.02f, h * 0.5f), "#F2C230");
        Box(p, new Vector2(w * 0.6f, h * 0.78f), new Vector2(w * 0.22f, h * 0.02f), "#F2C230");
    }

    /// <summary>
    /// The colour needs its leading '#', because PaintVehicle finds it by that sign and otherwise
    /// falls back to red.
    /// </summary>
    public static string TruckKey(string cabColor) => "truck " + cabColor;
    /// <summary>
    /// The style must be a single word, since PaintVehicle reads it as the second one. With an
    /// empty style the colour becomes the second word, matches no style and gives the flat deck.
    /// </summary>
    public static string TrailerKey(string style, string bodyColor) => "trailer " + style + " " + bodyColor;

    /// <summary>
    /// A won vehicle large on a strip of road: "truck #RRGGBB" draws the truck in its cab colour, "trailer STYLE
    /// #RRGGBB" a truck towing that trailer (flatbed, tanker, container, logs) in its body colour.
    /// </summary>
    public static void PaintVehicle(LevelPicture picture, string key)
    {
        var root = picture.transform;
        var size = picture.GetComponent<RectTransform>()!.sizeDelta;
        float w = size.X, h = size.Y;
        var words = key.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Taking the last word with '#' lets one rule serve both key forms. Unlike Paint, this
        // method does not lower the key, so "Trailer" would draw a lone truck.
        string colour = words.LastOrDefault(x => x.StartsWith('#')) ?? "#D7263D";
        Box(root, Vector2.Zero, new Vector2(w, h), "#CFE8F7");
        Box(root, Vector2.Zero, new Vector2(w, h * 0.3f), "#6BA34A");
        Box(root, new Vector2(0, h * 0.12f), new Vector2(w, h * 0.1f), "#9C7A54");
        float u = h / 5.5f;
        if (words.FirstOrDefault() == "trailer")
        {
            // In units of u the trailer is 10.4 long and the cab body runs from 10.6 to 13.2, so
            // starting 7u left of the middle roughly centres the pair.
            var at = new Vector2(w * 0.5f - u * 7f, h * 0.16f);
            Trailer(root, at, u, words.ElementAtOrDefault(1) ?? "flatbed", colour);
            Cab(root, at + new Vector2(u * 10.6f, 0), u, "#C8CDD2");
        }
        else Cab(root, new Vector2(w * 0.5f - u * 1.6f, h * 0.16f), u * 1.35f, colour);
    }

    /// <summary>
    /// at is the ground point below the rear edge of the cab body. The frame reaches 1.2u further
    /// back, so behind a trailer it starts at 9.4u and overlaps the trailer's 10.4u frame, joining
    /// the two.
    /// </summary>
    private static void Cab(Transform p, Vector2 at, float u, string colour)
    {
        Box(p, at + new Vector2(-u * 1.2f, u * 0.8f), new Vector2(u * 4.2f, u * 0.5f), "#2B2B2E");
        Box(p, at + new Vector2(0, u * 1.0f), new Vector2(u * 2.6f, u * 2.5f), colour, u * 0.3f);
        Box(p, at + new Vector2(u * 1.4f, u * 2.3f), new Vector2(u * 1.0f, u * 0.9f), "#24333F", u * 0.15f);
        Box(p, at + new Vector2(u * 2.4f, u * 1.2f), new Vector2(u * 0.2f, u * 0.4f), "#FFF6C8");
        foreach (float x in new[] { -0.6f, 1.6f }) Disc(p, at + new Vector2(u * x, u * 0.55f), u * 0.55f, "#1C1C1E");
    }

    private static void Trailer(Transform p, Vector2 at, float u, string style, string colour)
    {
        Box(p, at + new Vector2(0, u * 1.0f), new Vector2(u * 10.4f, u * 0.4f), "#2B2B2E");
        switch (style)
        {
            case "tanker": Box(p, at + new Vector2(u * 0.3f, u * 1.4f), new Vector2(u * 9.6f, u * 2.0f), colour, u * 1.0f); break;
            case "container": Box(p, at + new Vector2(u * 0.2f, u * 1.4f), new Vector2(u * 9.8f, u * 2.4f), colour, u * 0.1f); break;
            case "logs":
                // Logs are 0.55u thick and stacked every 0.6u, so the pile ends at 3.15u, below
                // the stakes' 3.4u. Logs stay brown; only the stakes carry the body colour.
                for (int i = 0; i < 3; i++) Box(p, at + new Vector2(u * 0.2f, u * (1.4f + i * 0.6f)), new Vector2(u * 9.8f, u * 0.55f), "#8B5E3C", u * 0.27f);
                Box(p, at + new Vector2(u * 0.3f, u * 1.4f), new Vector2(u * 0.25f, u * 2f), colour);
                Box(p, at + new Vector2(u * 9.6f, u * 1.4f), new Vector2(u * 0.25f, u * 2f), colour);
                break;
            default: Box(p, at + new Vector2(u * 0.2f, u * 1.4f), new Vector2(u * 9.8f, u * 0.4f), colour); break;
        }
        // Centre height equals radius, so wheels rest exactly on at.Y. The front one ends at
        // 9.15u, just clear of the cab's rear wheel, which begins at 9.45u.
        foreach (float x in new[] { 1.2f, 2.5f, 8.6f }) Disc(p, at + new Vector2(u * x, u * 0.55f), u * 0.55f, "#1C1C1E");
    }

    /// <summary>A truck facing right with a loaded trailer, <paramref name="height"/> tall.</summary>
    public static void Truck(Transform p, Vector2 at, float height)
    {
        // The cab roof lies 3.5 units up (1.0 + 2.5), hence the divisor. Length follows from
        // height as well: 10.5u is three times the height, so Paint's 0.3h truck is 0.9h long
        // however wide the picture is.
        float u = height / 3.5f;
        Box(p, at + new Vector2(0, u * 1.0f), new Vector2(u * 10.5f, u * 0.5f), "#2B2B2E");
        // The last load piece ends at 6.6u, leaving a gap before the cab at 7.2u.
        for (int i = 0; i < 3; i++) Box(p, at + new Vector2(u * (0.2f + i * 2.2f), u * 1.5f), new Vector2(u * 2.0f, u * 1.2f), "#8B5E3C", u * 0.4f);
        Box(p, at + new Vector2(u * 7.2f, u * 1.0f), new Vector2(u * 2.6f, u * 2.5f), "#D7263D", u * 0.3f);
        Box(p, at + new Vector2(u * 8.6f, u * 2.3f), new Vector2(u * 1.0f, u * 0.9f), "#24333F", u * 0.15f);
        Box(p, at + new Vector2(u * 9.6f, u * 1.2f), new Vector2(u * 0.2f, u * 0.4f), "#FFF6C8");
        foreach (float x in new[] { 0.9f, 2.2f, 6.3f, 8.5f }) Disc(p, at + new Vector2(u * x, u * 0.55f), u * 0.55f, "#1C1C1E");
    }
}
