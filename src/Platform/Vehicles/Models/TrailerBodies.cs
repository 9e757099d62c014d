/*
 * Turns a trailer's figures into boxes and cylinders, sorted by purpose into the mesh builders of
 * one ModelParts. Body first lays down what the styles share (beams, edge rails, legs, guards,
 * lamps), then switches on the style to one helper, which adds the superstructure to the same
 * ModelParts. Heights are measured from the road or the deck top and lengths from the deck's ends
 * or middle, so the helpers take those values from Body and do not work them out again. Load
 * stands apart: it returns a finished mesh around its own origin, while Body's result still needs
 * Finish.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using static Platform.Vehicles.Models.ModelParts;
using static Platform.Vehicles.Models.TruckBodies;

namespace Platform.Vehicles.Models;

/// <summary>
/// Trailer bodies in the trailer's own space (origin at the middle of its axles at the top of the wheels' travel,
/// +Z towards the truck), and the loads that stand on their decks.
/// </summary>
internal static class TrailerBodies
{
    /// <summary>
    /// Painted parts are white or a scaled white, because the renderer's tint supplies the hue; the
    /// scale survives as a shade relative to whatever paint is chosen.
    /// </summary>
    private static readonly Color White = Color.white;
    private static readonly Color Wood = Color.Hex("#8B5A2B"), WoodEnd = Color.Hex("#D9B382");
    private static readonly Color Crate = Color.Hex("#C9A46A"), Pallet = Color.Hex("#9C7A54"), Strap = Color.Hex("#F2C230");

    /// <summary>
    /// DeckHeight counts from the road, while the body's origin lies one ride height above it,
    /// hence the subtraction. A deck at 1.4 with a ride height of 0.9 comes out at 0.5.
    /// </summary>
    public static float DeckTop(TrailerData s) => s.DeckHeight - VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
    /// <summary>
    /// The deck overhangs the kingpin by 0.9. Body derives the rear and the middle from this edge,
    /// so changing the overhang slides the whole deck and all that stands on it.
    /// </summary>
    public static float FrontZ(TrailerData s) => s.KingpinForward + 0.9f;

    /// <summary>
    /// Adds no head lamps and leaves the exhaust unset, so Finish yields null for both and Hang
    /// skips them.
    /// </summary>
    public static ModelParts Body(TrailerData s)
    {
        // The seed depends on the style alone, so trailers of one style share their seeds whatever
        // their size.
        var p = new ModelParts(71 + (int)s.Style);
        var frame = Color.Hex(s.FrameColor);
        // Height of the road in body space, which is negative. Terms in g + n are measured up from
        // the road, terms in deck - n down from the deck, and deck - g equals DeckHeight.
        float g = -VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
        // The rear is found by going back from the front edge: a kingpin at 7 and a length of 12
        // give front 7.9, rear -4.1 and mid 1.9.
        float deck = DeckTop(s), front = FrontZ(s), rear = front - s.Length, mid = front - s.Length * 0.5f;
        float w = s.Width, r = s.WheelRadius;
        // Main beams, the deck's edge rails, the kingpin plate.
        foreach (float x in Sides)
            p.plain.AddBox(new Vector3(x * 0.45f, deck - 0.4f, mid - 0.1f), new Vector3(0.2f, 0.5f, s.Length - 0.5f), frame);
        bool paintedDeck = s.Style is TrailerStyle.Flatbed or TrailerStyle.LogCarrier;
        var edge = paintedDeck ? p.paint : p.plain;
        // AddBox takes a centre and a full size. Taking half the 0.12 thickness off half the width
        // puts the rail's outer face exactly at the trailer's width, and 0.28 of height centred
        // 0.14 down brings its top level with the deck.
        foreach (float x in Sides)
            edge.AddBox(new Vector3(x * (w * 0.5f - 0.06f), deck - 0.14f, mid), new Vector3(0.12f, 0.28f, s.Length), paintedDeck ? White.Scaled(0.85f) : frame);
        p.plain.AddBox(new Vector3(0, deck - 0.2f, mid), new Vector3(w - 0.2f, 0.16f, s.Length - 0.1f), frame);
        // The beams end at deck - 0.65 (centre 0.4 down, half of 0.5 below that), so a plate 0.06
        // thick centred at deck - 0.68 lies right against their undersides.
        p.plain.AddBox(new Vector3(0, deck - 0.68f, s.KingpinForward), new Vector3(1.2f, 0.06f, 1.2f), Steel);
        // Landing legs with their crank and feet.
        float legZ = s.KingpinForward - 2.0f;
        foreach (float x in Sides)
        {
            float lx = x * (w * 0.5f - 0.5f);
            // A box between two known heights takes their average as centre and their difference
            // as size. Here they are g + 0.25 and deck - 0.3, so the leg is DeckHeight - 0.55 tall
            // and DeckHeight must exceed that. The foot's underside stays 0.17 above the road, as
            // on a trailer under way.
            p.plain.AddBox(new Vector3(lx, (deck - 0.3f + g + 0.25f) * 0.5f, legZ), new Vector3(0.16f, deck - 0.3f - g - 0.25f, 0.16f), frame);
            p.plain.AddBox(new Vector3(lx, g + 0.2f, legZ), new Vector3(0.34f, 0.06f, 0.34f), Steel);
        }
        p.plain.AddBox(new Vector3(0, deck - 0.55f, legZ), new Vector3(w - 1.0f, 0.1f, 0.1f), frame);
        p.plain.AddBox(new Vector3(w * 0.5f - 0.35f, deck - 0.75f, legZ), new Vector3(0.3f, 0.05f, 0.05f), Chrome);
        // Side guards between legs and wheels, mudguards and flaps, under-ride bar, lamps.
        float axleFront = (s.Axles - 1) * 0.65f;
        foreach (float x in Sides)
        {
            float gx = x * (w * 0.5f - 0.08f);
            // The axles are taken as 1.3 apart and centred on the origin, so three of them reach
            // from -1.3 to 1.3 and axleFront is 1.3. With a wheel radius of 0.5 the guard then
            // ends at 2.1, clear of the front tyre.
            float guardFront = legZ - 0.4f, guardBack = axleFront + r + 0.3f;
            // On a short trailer the legs can stand so near the wheels that no room is left;
            // without this test the box would get a negative length.
            if (guardFront > guardBack)
                foreach (float y in new[] { 0.55f, 0.85f })
                    p.plain.AddBox(new Vector3(gx, g + y, (guardFront + guardBack) * 0.5f), new Vector3(0.05f, 0.1f, guardFront - guardBack), Steel);
            float mx = x * s.TrackWidth * 0.5f;
            p.plain.AddBox(new Vector3(mx, g + 2 * r + 0.1f, 0), new Vector3(0.7f, 0.05f, s.Axles * 1.3f + 0.2f), frame);
            p.plain.AddBox(new Vector3(mx, g + r * 0.9f + 0.15f, -axleFront - r - 0.2f), new Vector3(0.6f, r * 1.3f, 0.04f), Rubber);
            // Four markers span three gaps, hence the division by 3: the first sits 1.2 behind the
            // front edge and the last 1.2 ahead of the rear.
            for (int i = 0; i < 4; i++)
                p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.01f), deck - 0.14f, front - 1.2f - i * (s.Length - 2.4f) / 3f), new Vector3(0.03f, 0.08f, 0.12f), Amber);
            // Lamps go into their own builders so that they can be switched as a group. Both kinds
            // sit against the back face of the cross member, whose rear side lies exactly at rear.
            p.tail.AddBox(new Vector3(x * (w * 0.5f - 0.3f), deck - 0.55f, rear - 0.02f), new Vector3(0.34f, 0.16f, 0.04f), TailGlass);
            p.reverse.AddBox(new Vector3(x * (w * 0.5f - 0.62f), deck - 0.55f, rear - 0.02f), new Vector3(0.14f, 0.12f, 0.04f), ReverseGlass);
        }
        p.plain.AddBox(new Vector3(0, deck - 0.55f, rear + 0.05f), new Vector3(w - 0.1f, 0.22f, 0.1f), frame);
        p.plain.AddBox(new Vector3(0, g + 0.5f, rear + 0.25f), new Vector3(w - 0.3f, 0.14f, 0.14f), Steel);
        // Struts from the under-ride bar at g + 0.5 up to deck - 0.4, which requires a DeckHeight
        // above 0.9.
        foreach (float x in Sides)
            p.plain.AddBox(new Vector3(x * 0.6f, (g + 0.5f + deck - 0.4f) * 0.5f, rear + 0.3f), new Vector3(0.1f, deck - 0.4f - g - 0.5f, 0.1f), Steel);

        // A style without a case of its own is built as a flatbed.
        switch (s.Style)
        {
            case TrailerStyle.Tanker: Tanker(p, s, deck, rear, mid, frame); break;
            case TrailerStyle.Container: Container(p, s, deck, front, rear, mid, frame); break;
            case TrailerStyle.LogCarrier: LogBunks(p, s, deck, front); break;
            default: Flatbed(p, s, deck, front, mid, frame); break;
        }
        return p;
    }

    private static void Tanker(ModelParts p, TrailerData s, float deck, float rear, float mid, Color frame)
    {
        // The barrel takes nine tenths of the width but stops at 2.2: a width of 2.4 gives 2.16,
        // while 2.5 would give 2.25 and is capped.
        float d = MathF.Min(s.Width * 0.9f, 2.2f);
        // Sinks the barrel's underside 0.1 below the deck top, so that it beds into the saddles.
        float cy = deck + d * 0.5f - 0.1f;
        // Leaves 0.45 at each end of the deck, of which the dished ends use 0.3; the tank
        // therefore finishes 0.15 short of the deck at front and rear.
        float len = s.Length - 0.9f;
        p.paint.AddCylinder(AlongZ(d, len, new Vector3(0, cy, mid)), White, 16);
        // Dished ends, bands and saddles.
        foreach (float e in Sides)
        {
            // Turning by plus or minus a quarter turn points the frustum's own Y axis outwards at
            // either end, so one shape serves for both. The extra 0.15 is half its depth and makes
            // it start where the barrel stops.
            var m = Matrix4x4.CreateScale(d, 0.3f, d) * Matrix4x4.CreateRotationX(e * MathF.PI / 2) * Matrix4x4.CreateTranslation(0, cy, mid + e * (len * 0.5f + 0.15f));
            p.paint.AddFrustum(m, White.Scaled(0.92f), 0.5f, 0.36f, 16, true);
        }
        for (int i = 0; i < 5; i++)
            p.plain.AddCylinder(AlongZ(d + 0.04f, 0.08f, new Vector3(0, cy, mid + (i - 2) * len * 0.22f)), Chrome, 16);
        for (int i = 0; i < 4; i++)
            p.plain.AddBox(new Vector3(0, deck + 0.08f, mid + (i - 1.5f) * len * 0.28f), new Vector3(s.Width * 0.7f, 0.3f, 0.3f), frame);
        // Walkway with hand rails, hatches, and the ladder up the back.
        float topY = cy + d * 0.5f;
        p.plain.AddBox(new Vector3(0, topY + 0.03f, mid), new Vector3(0.6f, 0.06f, len * 0.8f), Steel);
        for (int i = 0; i < 3; i++)
            p.plain.AddCylinder(Upright(0.5f, 0.22f, new Vector3(0, topY + 0.15f, mid + (i - 1) * len * 0.28f)), Chrome, 10);
        foreach (float x in Sides)
        {
            p.plain.AddBox(new Vector3(x * 0.35f, topY + 0.85f, mid), new Vector3(0.04f, 0.04f, len * 0.8f), Amber);
            // Six posts share five gaps over 0.8 of the barrel, so the outer two stand exactly at
            // the ends of the hand rail, which they meet at topY + 0.85.
            for (int i = 0; i < 6; i++)
                p.plain.AddBox(new Vector3(x * 0.35f, topY + 0.45f, mid + (i - 2.5f) * len * 0.8f / 5f), new Vector3(0.04f, 0.8f, 0.04f), Amber);
        }
        // This plane is where the rear dished end finishes (rear + 0.45 - 0.3), so the ladder just
        // touches the tank.
        float ladderZ = rear + 0.15f, ladderBottom = deck - 0.6f;
        foreach (float x in new[] { 0.25f, 0.7f })
            p.plain.AddBox(new Vector3(x, (ladderBottom + topY + 0.9f) * 0.5f, ladderZ), new Vector3(0.05f, topY + 0.9f - ladderBottom, 0.05f), Chrome);
        // Rungs keep a fixed spacing of 0.32, so a taller tank gets more of them; the limit keeps
        // the last one below the tops of the side rails at topY + 0.9.
        for (float y = ladderBottom + 0.2f; y < topY + 0.8f; y += 0.32f)
            p.plain.AddBox(new Vector3(0.475f, y, ladderZ), new Vector3(0.45f, 0.04f, 0.04f), Chrome);
        // Valve cabinet under the middle.
        p.plain.AddBox(new Vector3(0, deck - 0.35f, mid - 1.0f), new Vector3(1.2f, 0.4f, 0.8f), Steel);
    }

    private static void Container(ModelParts p, TrailerData s, float deck, float front, float rear, float mid, Color frame)
    {
        // The box height is fixed and not taken from the data. Its length is 0.1 short at each
        // end, which is where the front - 0.1 and rear + 0.1 below come from.
        float h = 2.6f, w = s.Width, len = s.Length - 0.2f;
        float y = deck + h * 0.5f;
        p.paint.AddBox(new Vector3(0, y, mid), new Vector3(w - 0.04f, h, len), White);
        // Corrugated sides: ribs a shade darker than the paint.
        int ribs = (int)(len / 0.55f);
        // The cast rounds down, so ribs stand at least 0.55 apart: a length of 12 gives 21 bays of
        // about 0.57. Starting at 1 and stopping before the count leaves both corners free for the
        // posts, and a box too short for a bay gets no ribs.
        foreach (float x in Sides)
            for (int i = 1; i < ribs; i++)
                p.paint.AddBox(new Vector3(x * (w * 0.5f - 0.01f), y, front - 0.1f - i * len / ribs), new Vector3(0.04f, h - 0.24f, 0.14f), White.Scaled(0.84f));
        for (int i = 1; i < 8; i++)
            p.paint.AddBox(new Vector3(0, deck + h + 0.005f, front - 0.1f - i * len / 8f), new Vector3(w - 0.2f, 0.02f, 0.16f), White.Scaled(0.88f));
        // Frame rails at the corners.
        foreach (float x in Sides)
            foreach (float cy in new[] { deck + 0.06f, deck + h - 0.06f })
                p.plain.AddBox(new Vector3(x * (w * 0.5f - 0.02f), cy, mid), new Vector3(0.1f, 0.14f, len + 0.02f), frame);
        foreach (float x in Sides)
            foreach (float z in new[] { front - 0.15f, rear + 0.15f })
                p.plain.AddBox(new Vector3(x * (w * 0.5f - 0.03f), y, z), new Vector3(0.14f, h, 0.14f), frame);
        // Rear doors: two leaves, lock bars, hinges and handles.
        float doorZ = rear + 0.1f - 0.02f;
        // The box's back face is at rear + 0.1 and the doors lie on it. Outwards is -Z here, so
        // bars, hinges and handles each subtract a little more to stand proud of the leaf.
        foreach (float x in Sides)
        {
            // For a width of 2.5 a leaf runs from 0.06 to 1.15, leaving a 0.12 gap at the centre
            // line for the seal.
            p.paint.AddBox(new Vector3(x * (w * 0.25f - 0.02f), y, doorZ), new Vector3(w * 0.5f - 0.16f, h - 0.3f, 0.04f), White.Scaled(0.9f));
            foreach (float bx in new[] { 0.28f, 0.78f })
            {
                p.plain.AddBox(new Vector3(x * bx, y, doorZ - 0.04f), new Vector3(0.04f, h - 0.2f, 0.04f), Chrome);
                // Multiplying the shift by x as well makes the handles mirror each other, both
                // reaching outwards from their bars.
                p.plain.AddBox(new Vector3(x * bx + x * 0.07f, y - 0.3f, doorZ - 0.06f), new Vector3(0.14f, 0.04f, 0.04f), Chrome);
            }
            for (int i = 0; i < 4; i++)
                p.plain.AddBox(new Vector3(x * (w * 0.5f - 0.1f), deck + 0.35f + i * (h - 0.7f) / 3f, doorZ - 0.03f), new Vector3(0.12f, 0.1f, 0.05f), frame);
        }
        p.plain.AddBox(new Vector3(0, y, doorZ - 0.025f), new Vector3(0.03f, h - 0.3f, 0.02f), Rubber);
        p.plain.AddBox(new Vector3(0, deck + h - 0.2f, front - 0.09f), new Vector3(w * 0.6f, 0.3f, 0.04f), frame);   // headboard vents
    }

    private static void LogBunks(ModelParts p, TrailerData s, float deck, float front)
    {
        for (int i = 0; i < 4; i++)
        {
            float z = front - 1f - i * (s.Length - 2f) / 3f;
            p.paint.AddBox(new Vector3(0, deck + 0.08f, z), new Vector3(s.Width, 0.16f, 0.24f), White.Scaled(0.9f));
            foreach (float x in Sides)
            {
                // Posts reach deck + 1.95, above the pile built by Load, which tops out near 1.5.
                // That pile is 2.15 wide whatever the trailer, so the posts clear it only from a
                // Width of 2.45 upwards.
                p.paint.AddBox(new Vector3(x * (s.Width * 0.5f - 0.08f), deck + 1.0f, z), new Vector3(0.14f, 1.9f, 0.14f), White);
                p.plain.AddBox(new Vector3(x * (s.Width * 0.5f - 0.08f), deck + 1.97f, z), new Vector3(0.18f, 0.06f, 0.18f), Steel);
            }
        }
        // Head guard behind the truck.
        p.paint.AddBox(new Vector3(0, deck + 1.0f, front - 0.12f), new Vector3(s.Width, 0.12f, 0.12f), White);
        p.paint.AddBox(new Vector3(0, deck + 1.9f, front - 0.12f), new Vector3(s.Width, 0.12f, 0.12f), White);
        for (int i = 0; i < 5; i++)
            p.plain.AddBox(new Vector3((i - 2) * s.Width * 0.22f, deck + 1.0f, front - 0.12f), new Vector3(0.06f, 1.9f, 0.06f), Steel);
    }

    private static void Flatbed(ModelParts p, TrailerData s, float deck, float front, float mid, Color frame)
    {
        // Wooden deck planks in two shades between painted edge rails, a headboard of rails, stake pockets along the edge.
        int planks = 9;
        // The planks share the width left between the two 0.12 edge rails, each giving up 0.02 as
        // a gap. At a width of 2.5 the pitch is 0.251 and a plank 0.231 wide.
        for (int i = 0; i < planks; i++)
            p.plain.AddBox(new Vector3((i - (planks - 1) * 0.5f) * (s.Width - 0.24f) / planks, deck + 0.02f, mid), new Vector3((s.Width - 0.24f) / planks - 0.02f, 0.04f, s.Length - 0.1f), Pallet.Scaled(i % 2 == 0 ? 1f : 0.88f));
        p.paint.AddBox(new Vector3(0, deck + 0.7f, front - 0.1f), new Vector3(s.Width, 1.4f, 0.1f), White.Scaled(0.92f));
        for (int i = 0; i < 4; i++)
            p.plain.AddBox(new Vector3(0, deck + 0.2f + i * 0.38f, front - 0.03f), new Vector3(s.Width + 0.02f, 0.08f, 0.06f), frame);
        foreach (float x in Sides)
            for (int i = 0; i < 8; i++)
                p.plain.AddBox(new Vector3(x * (s.Width * 0.5f + 0.01f), deck - 0.12f, front - 0.8f - i * (s.Length - 1.6f) / 7f), new Vector3(0.04f, 0.16f, 0.1f), Steel);
    }

    /// <summary>One load: a third of the deck's length, standing on the deck at its slot's origin.</summary>
    public static Mesh Load(TrailerData s)
    {
        // Everything below is placed around the slot's origin: y = 0 is the surface the load
        // stands on, and z runs half the load's length either way.
        var b = new MeshBuilder(9, 0.04f);
        // Nine tenths of a third leaves air between neighbours: a deck of 12 gives loads 3.6 long
        // in slots of 4.
        float l = s.Length / 3f * 0.9f;
        switch (s.Style)
        {
            case TrailerStyle.LogCarrier:
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                    {
                        // Rows hold 4, 3 and 2 logs. The offset centres each row, from -1.5 to 1.5
                        // steps at the bottom and -1 to 1 above, so upper logs rest in the hollows
                        // of the row below.
                        var at = new Vector3((i - (3 - row) * 0.5f) * 0.55f, 0.28f + row * 0.47f, 0);
                        // Diameters cycle through 0.50, 0.54 and 0.58 to keep the pile from
                        // looking uniform, with the same result on each call.
                        float d = 0.5f + ((i + row) % 3) * 0.04f;
                        b.AddCylinder(AlongZ(d, l, at), Wood, 8);
                        // The disc is centred on the log's end, so half its 0.03 thickness sticks
                        // out and shows the lighter cut wood.
                        foreach (float e in Sides)
                            b.AddCylinder(AlongZ(d * 0.86f, 0.03f, at + new Vector3(0, 0, e * l * 0.5f)), WoodEnd, 8);
                    }
                // A chain over the pile.
                b.AddBox(new Vector3(0, 1.3f, 0), new Vector3(2.1f, 0.05f, 0.06f), Steel);
                break;
            case TrailerStyle.Flatbed:
                float cw = s.Width * 0.84f;
                b.AddBox(new Vector3(0, 0.07f, 0), new Vector3(cw, 0.14f, l * 0.92f), Pallet);
                foreach (float x in Sides)
                    b.AddBox(new Vector3(x * cw * 0.25f, 0.6f, 0), new Vector3(cw * 0.48f, 0.92f, l * 0.86f), Crate.Scaled(x < 0 ? 1f : 0.92f));
                b.AddBox(new Vector3(0, 1.15f, l * 0.1f), new Vector3(cw * 0.6f, 0.2f, l * 0.5f), Crate.Scaled(0.85f));
                foreach (float z in new[] { -0.3f, 0.3f })
                {
                    b.AddBox(new Vector3(0, 1.07f, z * l), new Vector3(cw + 0.04f, 0.03f, 0.09f), Strap);
                    // The side straps overlap the top strap's height at about 1.07, which makes
                    // the three boxes read as one band.
                    foreach (float x in Sides)
                        b.AddBox(new Vector3(x * (cw * 0.5f + 0.02f), 0.55f, z * l), new Vector3(0.03f, 1.05f, 0.09f), Strap);
                }
                break;
            default:
                // A tanker or container carries its load inside: a small marker keeps the child visible to the level logic.
                b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.4f), Steel);
                break;
        }
        return b.ToMesh("Load " + s.Style);
    }
}
