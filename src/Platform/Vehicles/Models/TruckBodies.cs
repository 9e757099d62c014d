/*
 * Builds the bodies of trucks and of the tractor out of simple solids, sorted into the painted,
 * plain and lamp builders of one ModelParts. Truck works out the shared planes once (road, bumper,
 * cab front and back, floor, roof line) and hands them to helpers, which add their parts to the
 * same ModelParts; the cab style and the look decide which helpers run. Tractor does all its own
 * placing. Hitch, ride height and axle positions come from VehicleBuilder and WheelLayout, so a
 * change there moves the drawn parts too. The caller must still call Finish on the result to get
 * meshes.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using static Platform.Vehicles.Models.ModelParts;

namespace Platform.Vehicles.Models;

/// <summary>
/// The bodies of trucks and of the tractor, in the vehicle's own space (origin at the middle of the wheel base at
/// the top of the wheels' travel, +Z forward), sized from the same figures the physics drives.
/// </summary>
internal static class TruckBodies
{
    /// <summary>
    /// The shared materials are public because TrailerBodies imports them through a static using;
    /// changing one recolours trailers and their loads as well.
    /// </summary>
    public static readonly Color Chrome = Color.Hex("#C8CDD2");
    public static readonly Color Glass = Color.Hex("#22313E");
    public static readonly Color Rubber = Color.Hex("#1E1E20");
    public static readonly Color Steel = Color.Hex("#4A4E55");
    public static readonly Color HeadGlass = Color.Hex("#FFF4C9");
    public static readonly Color TailGlass = Color.Hex("#E5312F");
    public static readonly Color ReverseGlass = Color.Hex("#F4F4F0");
    public static readonly Color Amber = Color.Hex("#F2A007");
    /// <summary>
    /// Base for painted parts: the tint is applied by the renderer, so a colour put here would be
    /// multiplied into each paint.
    /// </summary>
    private static readonly Color White = Color.white;

    /// <summary>
    /// Starts with the planes the helpers depend on, since the nose style shifts nearly all of
    /// them, and only then adds geometry.
    /// </summary>
    public static ModelParts Truck(VehicleData s, TruckLook look)
    {
        // The seed comes from the length of the name, so names of equal length share one: six
        // letters give 45.
        var p = new ModelParts(s.Name.Length * 7 + 3);
        // Height of the road in body space, which is negative; a wheel's centre is near g + r and
        // its top near g + 2r when the body is at ride height.
        float g = -VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
        float w = s.Width, r = s.WheelRadius, half = s.WheelBase * 0.5f;
        bool longNose = look.cab == CabStyle.LongNose;
        // The bumper where the physics has it; a cab-over's cab ends where the trailer's corners are kept clear of it.
        float front = half + 1.7f;
        float rear = -s.Length * 0.5f - 0.2f;
        var chassis = Color.Hex(s.ChassisColor);

        // Cab shell: its front face, floor and roof line.
        float noseLength = longNose ? 2.1f : 0f;
        // With a wheel base of 3.8 the bumper is at 3.6. A cab-over's face then stands at 3.45,
        // while a long nose moves it back by 2.1 to 1.35.
        float cabFront = front - 0.15f - noseLength;
        const float longNoseCab = 1.9f;
        // A long nose gets its sleeper as a separate box behind the cab, a cab-over as 0.6 more
        // cab. The value is zero without a sleeper, so the sums below need no further test.
        float sleeper = look.sleeper ? (longNose ? 1.1f : 0.6f) : 0f;
        // A long-nose cab has a fixed depth measured from its front, so it moves with the nose. A
        // cab-over's back comes from VehicleBuilder, less the sleeper, which makes the shell
        // itself longer.
        float cabBack = longNose ? cabFront - longNoseCab : VehicleBuilder.CabBack(s) - sleeper;
        // A cab-over sits on top of its front wheels, so its floor must clear their full height; a
        // long-nose cab stands behind them and need not. A radius of 0.5 puts the floors 1.12 and
        // 1.25 above the road.
        float floor = g + (longNose ? r + 0.75f : 2f * r + 0.12f);
        float top = g + s.CabHeight;
        float cabMid = (cabFront + cabBack) * 0.5f;

        Frame(p, s, g, front, rear, chassis);
        Cab(p, w, floor, top, cabFront, cabBack, cabMid, longNose);
        // Exactly one of the two runs, and it is the one that supplies the headlamps.
        if (longNose) Bonnet(p, s, g, front, cabFront, chassis);
        else CabOverFace(p, s, g, floor, cabFront, chassis);
        // A cab-over is left out because its sleeper is already inside cabBack.
        if (look.sleeper && longNose) SleeperBox(p, w, floor, top, cabBack, sleeper);
        Roof(p, look, w, top, cabFront, cabBack);
        // The stacks stand 0.2 behind the rearmost wall. Only a long nose subtracts the sleeper
        // here; for a cab-over that would count it twice.
        float stackZ = cabBack - (longNose && look.sleeper ? sleeper : 0f) - 0.2f;
        Stacks(p, look.stacks, w, floor, top, stackZ);
        SideGear(p, s, g, floor, cabFront, longNose);
        if (look.bullBar) BullBar(p, w, g, front);
        return p;
    }

    /// <summary>Rails, bumper, fifth wheel, mudguards and the rear cross member with its lamps.</summary>
    private static void Frame(ModelParts p, VehicleData s, float g, float front, float rear, Color chassis)
    {
        float w = s.Width, r = s.WheelRadius;
        // Shifting the centre back by 0.1 and cutting the length by 0.2 leaves the rails flush
        // with rear and 0.2 short of front, where the bumper hides their ends.
        foreach (float x in Sides)
            p.plain.AddBox(new Vector3(x * 0.42f, g + 0.95f, (front + rear) * 0.5f - 0.1f), new Vector3(0.22f, 0.3f, front - rear - 0.2f), chassis);
        // Bumper with a lighter lower lip, and the fill that hides the gap under the cab.
        p.plain.AddBox(new Vector3(0, g + 0.72f, front - 0.17f), new Vector3(w, 0.42f, 0.34f), chassis.Scaled(1.25f));
        p.plain.AddBox(new Vector3(0, g + 0.47f, front - 0.2f), new Vector3(w * 0.94f, 0.1f, 0.3f), Steel);
        // The plate's top is set at the hitch point that VehicleBuilder reports, so the drawn
        // coupling stays with the real one.
        var hitch = VehicleBuilder.HitchPoint(s);
        // Pedestal from the top of the rails (0.95 + 0.15 = 1.1 above the road) to the underside
        // of the plate. The hitch must lie more than 1.2 above the road, or the height turns
        // negative.
        p.plain.AddBox(new Vector3(0, (g + 1.1f + hitch.Y - 0.1f) * 0.5f, hitch.Z), new Vector3(1.0f, hitch.Y - 0.1f - (g + 1.1f), 1.1f), chassis);
        p.plain.AddBox(new Vector3(0, hitch.Y - 0.05f, hitch.Z), new Vector3(1.5f, 0.1f, 1.3f), Steel);
        p.plain.AddBox(new Vector3(0, hitch.Y + 0.005f, hitch.Z - 0.35f), new Vector3(0.25f, 0.02f, 0.7f), Rubber);   // kingpin slot
        // With a single rear axle both values are equal, and the mudguard length below comes down
        // to one wheel plus 0.3.
        var (firstRear, lastRear) = RearAxleSpan(s);
        foreach (float x in Sides)
        {
            float gx = x * s.TrackWidth * 0.5f;
            p.plain.AddBox(new Vector3(gx, g + 2 * r + 0.14f, (firstRear + lastRear) * 0.5f), new Vector3(0.72f, 0.06f, firstRear - lastRear + 2 * r + 0.3f), chassis);
            p.plain.AddBox(new Vector3(gx, g + r * 0.9f + 0.2f, lastRear - r - 0.22f), new Vector3(0.62f, r * 1.3f, 0.04f), Rubber);   // mud flap
        }
        p.plain.AddBox(new Vector3(0, g + 0.85f, rear + 0.1f), new Vector3(w * 0.86f, 0.26f, 0.2f), chassis);
        foreach (float x in Sides)
        {
            // The tail lamps sit outermost with the reverse lamps just inboard of them. They go to
            // separate builders because they are switched separately.
            p.tail.AddBox(new Vector3(x * (w * 0.43f - 0.12f), g + 0.87f, rear - 0.01f), new Vector3(0.3f, 0.16f, 0.04f), TailGlass);
            p.reverse.AddBox(new Vector3(x * (w * 0.43f - 0.38f), g + 0.87f, rear - 0.01f), new Vector3(0.14f, 0.12f, 0.04f), ReverseGlass);
        }
    }

    /// <summary>
    /// Builds the shell and then lays glass, seams and trim on it, each standing slightly proud so
    /// that it is not buried in the wall. Both cab styles use it; longNose only changes how low the
    /// windscreen starts and where the door ends.
    /// </summary>
    private static void Cab(ModelParts p, float w, float floor, float top, float cabFront, float cabBack, float cabMid, bool longNose)
    {
        float height = top - floor;
        float len = cabFront - cabBack;
        // The shell, with a narrower band at the roof so the top edge reads rounded.
        p.paint.AddBox(new Vector3(0, floor + (height - 0.18f) * 0.5f, cabMid), new Vector3(w, height - 0.18f, len), White);
        // Fills the 0.18 that the main shell leaves free under the roof line. It is 0.06 narrower
        // on each side and set back 0.09 at the front.
        p.paint.AddBox(new Vector3(0, top - 0.09f, cabMid - 0.04f), new Vector3(w - 0.12f, 0.18f, len - 0.1f), White);
        p.paint.AddBox(new Vector3(0, floor + 0.1f, cabMid), new Vector3(w + 0.03f, 0.2f, len + 0.02f), White.Scaled(0.82f));   // sill stripe
        // Windscreen in two panes and side windows over the doors.
        float screenBottom = longNose ? floor + height * 0.45f : floor + height * 0.5f;
        // Both window edges derive from the cab's height: a cab-over shell 2 tall has glass from
        // 1.0 to 1.7 above its floor.
        float screenTop = top - 0.3f;
        foreach (float x in Sides)
        {
            // Each pane runs from 0.01 to 0.42 of the width off centre. The slit left in the
            // middle is 0.05 on a 2.5 wide cab, and the 0.06 strip added after the loop covers it.
            p.plain.AddBox(new Vector3(x * w * 0.215f, (screenBottom + screenTop) * 0.5f, cabFront + 0.015f), new Vector3(w * 0.41f, screenTop - screenBottom, 0.04f), Glass);
            // The door is measured back from the cab's front, so the longer cab of a cab-over
            // sleeper gets blank wall behind the door and not a stretched window.
            float doorFront = cabFront - 0.15f, doorBack = cabFront - (longNose ? 1.25f : 1.15f);
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.012f), (screenBottom + screenTop) * 0.5f + 0.04f, (doorFront + doorBack) * 0.5f), new Vector3(0.03f, screenTop - screenBottom - 0.08f, doorFront - doorBack), Glass);
            // Door seam and handle.
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.008f), (floor + screenBottom) * 0.5f, doorBack - 0.02f), new Vector3(0.02f, screenBottom - floor - 0.1f, 0.03f), Rubber);
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.03f), screenBottom - 0.25f, doorBack + 0.18f), new Vector3(0.04f, 0.05f, 0.22f), Chrome);
            // Mirror: arm and head at the front corner.
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.18f), screenTop - 0.15f, cabFront - 0.12f), new Vector3(0.36f, 0.05f, 0.05f), Rubber);
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.36f), screenTop - 0.42f, cabFront - 0.12f), new Vector3(0.08f, 0.58f, 0.24f), Rubber);
            // The reflecting face lies on the rear side of the mirror head, whose back is at
            // cabFront - 0.24, and so looks backwards.
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.36f), screenTop - 0.42f, cabFront - 0.245f), new Vector3(0.06f, 0.5f, 0.01f), Chrome);
        }
        p.plain.AddBox(new Vector3(0, (screenBottom + screenTop) * 0.5f, cabFront + 0.02f), new Vector3(0.06f, screenTop - screenBottom, 0.04f), Rubber);
        // Back wall window.
        p.plain.AddBox(new Vector3(0, screenTop - 0.35f, cabBack - 0.012f), new Vector3(w * 0.4f, 0.4f, 0.03f), Glass);
    }

    /// <summary>A cab-over's face: grille, headlamps and indicators under the windscreen, wheel arches below.</summary>
    private static void CabOverFace(ModelParts p, VehicleData s, float g, float floor, float cabFront, Color chassis)
    {
        float w = s.Width, r = s.WheelRadius, half = s.WheelBase * 0.5f;
        p.plain.AddBox(new Vector3(0, floor + 0.55f, cabFront + 0.02f), new Vector3(w * 0.56f, 0.7f, 0.04f), chassis);
        // Bars from 0.3 to 0.81 above the floor, inside the grille panel, which covers 0.2 to 0.9.
        for (int i = 0; i < 4; i++)
            p.plain.AddBox(new Vector3(0, floor + 0.3f + i * 0.17f, cabFront + 0.045f), new Vector3(w * 0.52f, 0.05f, 0.02f), Chrome);
        foreach (float x in Sides)
        {
            // Headlamps go into the head builder to be switched; the indicators above them are
            // plain geometry and stay as they are.
            p.head.AddBox(new Vector3(x * (w * 0.5f - 0.3f), floor + 0.42f, cabFront + 0.025f), new Vector3(0.4f, 0.24f, 0.04f), HeadGlass);
            p.plain.AddBox(new Vector3(x * (w * 0.5f - 0.3f), floor + 0.65f, cabFront + 0.025f), new Vector3(0.4f, 0.1f, 0.03f), Amber);
            // Arch over the front wheel and the fill between bumper and cab.
            p.plain.AddBox(new Vector3(x * s.TrackWidth * 0.5f, g + 2 * r + 0.06f, half), new Vector3(0.62f, 0.08f, 2 * r + 0.3f), chassis);
        }
        // Closes the space from 0.9 above the road up to the floor. The floor of a cab-over is at
        // 2r + 0.12, so the box has a positive height only for wheel radii above 0.39.
        p.plain.AddBox(new Vector3(0, (g + 0.9f + floor) * 0.5f, cabFront - 0.2f), new Vector3(w * 0.88f, floor - g - 0.9f, 0.3f), chassis);
    }

    /// <summary>A long-nose truck's bonnet, grille and the fenders that carry its headlamps.</summary>
    private static void Bonnet(ModelParts p, VehicleData s, float g, float front, float cabFront, Color chassis)
    {
        float w = s.Width, r = s.WheelRadius, half = s.WheelBase * 0.5f;
        float noseFront = front - 0.3f;
        // Both edges follow the wheel radius, which makes the bonnet r + 0.7 tall, or 1.2 for a
        // radius of 0.5.
        float bonnetTop = g + 2 * r + 0.95f, bonnetBottom = g + r + 0.25f;
        float length = noseFront - cabFront + 0.05f;
        // Full height at the cab, a little lower at the nose.
        p.paint.AddWedge(Matrix4x4.CreateScale(w * 0.7f, bonnetTop - bonnetBottom, length) * Matrix4x4.CreateRotationY(MathF.PI)
            * Matrix4x4.CreateTranslation(0, (bonnetTop + bonnetBottom) * 0.5f, cabFront + 0.05f - length * 0.5f), White, 0.9f);
        // The bonnet drops to 0.9 of its height at the nose, so the grille stops 14 per cent down,
        // just below that lip. On a bonnet 1.2 tall that is 0.17 against 0.12.
        float grilleTop = bonnetTop - (bonnetTop - bonnetBottom) * 0.14f;
        p.plain.AddBox(new Vector3(0, (grilleTop + bonnetBottom) * 0.5f + 0.03f, noseFront + 0.02f), new Vector3(w * 0.56f, grilleTop - bonnetBottom - 0.06f, 0.06f), Chrome);
        // Six bars over five gaps, starting and ending 0.15 inside the grille's edges.
        for (int i = 0; i < 6; i++)
            p.plain.AddBox(new Vector3(0, bonnetBottom + 0.15f + i * (grilleTop - bonnetBottom - 0.3f) / 5f, noseFront + 0.055f), new Vector3(w * 0.5f, 0.05f, 0.02f), chassis);
        p.plain.AddBox(new Vector3(0, grilleTop + 0.06f, noseFront - 0.05f), new Vector3(0.12f, 0.06f, 0.2f), Chrome);   // bonnet mascot
        foreach (float x in Sides)
        {
            float fx = x * (w * 0.5f - 0.3f);
            // Covers the wheel with a little to spare, more ahead than behind: a radius of 0.5
            // gives a fender 1.6 long. The headlamps hang on its front edge and move with it.
            float fenderFront = half + r + 0.35f, fenderBack = half - r - 0.25f;
            p.paint.AddWedge(Matrix4x4.CreateScale(0.62f, 0.55f, fenderFront - fenderBack) * Matrix4x4.CreateRotationY(MathF.PI)
                * Matrix4x4.CreateTranslation(fx, g + 2 * r + 0.02f, (fenderFront + fenderBack) * 0.5f), White, 0.55f);
            p.paint.AddBox(new Vector3(fx, g + r + 0.55f, fenderFront - 0.12f), new Vector3(0.62f, 0.5f, 0.24f), White.Scaled(0.9f));
            p.head.AddBox(new Vector3(fx, g + 2 * r + 0.02f, fenderFront + 0.01f), new Vector3(0.36f, 0.22f, 0.04f), HeadGlass);
            p.plain.AddBox(new Vector3(x * (w * 0.5f - 0.08f), g + 2 * r - 0.12f, fenderFront - 0.02f), new Vector3(0.1f, 0.1f, 0.06f), Amber);
        }
    }

    /// <summary>
    /// Here cabBack is the box's front wall and length reaches backwards from it. Truck subtracts
    /// the same length when it places the stacks, so the two must stay in step.
    /// </summary>
    private static void SleeperBox(ModelParts p, float w, float floor, float top, float cabBack, float length)
    {
        // The sleeper stands 0.35 higher than the cab.
        float roof = top + 0.35f;
        p.paint.AddBox(new Vector3(0, (floor + roof) * 0.5f, cabBack - length * 0.5f), new Vector3(w, roof - floor, length), White);
        p.paint.AddBox(new Vector3(0, floor + 0.1f, cabBack - length * 0.5f), new Vector3(w + 0.03f, 0.2f, length + 0.02f), White.Scaled(0.82f));
        foreach (float x in Sides)
            p.plain.AddBox(new Vector3(x * (w * 0.5f + 0.01f), top - 0.2f, cabBack - length * 0.5f), new Vector3(0.03f, 0.3f, 0.5f), Glass);
    }

    private static void Roof(ModelParts p, TruckLook look, float w, float top, float cabFront, float cabBack)
    {
        // A roof style without a case adds nothing here, but the marker lamps after the switch are
        // still fitted.
        switch (look.roof)
        {
            case RoofStyle.Fairing:
                // Low at the windscreen, full height at the back: rising over the trailer's face.
                float len = (cabFront - cabBack) * 0.9f;
                // The half turn about Y swaps the wedge's ends so that its low edge faces forward.
                // Its rear edge lines up with the cab's back wall, which leaves the first tenth of
                // the roof bare.
                p.paint.AddWedge(Matrix4x4.CreateScale(w * 0.94f, 0.75f, len) * Matrix4x4.CreateRotationY(MathF.PI)
                    * Matrix4x4.CreateTranslation(0, top + 0.37f, cabBack + len * 0.5f), White, 0.15f);
                break;
            // The visor covers the strip from 0.19 to 0.05 below the roof line, where the marker
            // lamps normally sit; that is why they drop from 0.08 to 0.22 below it for this style.
            case RoofStyle.Visor:
                p.paint.AddWedge(Matrix4x4.CreateScale(w * 0.92f, 0.14f, 0.5f) * Matrix4x4.CreateTranslation(0, top - 0.12f, cabFront + 0.22f), White.Scaled(0.9f), 0.4f);
                break;
            case RoofStyle.LightBar:
                p.plain.AddBox(new Vector3(0, top + 0.12f, cabFront - 0.2f), new Vector3(w * 0.8f, 0.08f, 0.12f), Rubber);
                // These lamps share the head builder, so they switch together with the headlamps.
                for (int i = 0; i < 4; i++)
                    p.head.AddCylinder(AlongZ(0.2f, 0.1f, new Vector3((i - 1.5f) * w * 0.22f, top + 0.25f, cabFront - 0.15f)), HeadGlass, 8);
                foreach (float x in Sides)
                    p.plain.AddBox(new Vector3(x * w * 0.3f, top + 0.06f, cabFront - 0.25f), new Vector3(0.05f, 0.12f, 0.05f), Rubber);
                break;
        }
        // Amber marker lamps along the top of the windscreen.
        for (int i = 0; i < 5; i++)
            p.plain.AddBox(new Vector3((i - 2) * w * 0.16f, top - (look.roof == RoofStyle.Visor ? 0.22f : 0.08f), cabFront + 0.02f), new Vector3(0.1f, 0.06f, 0.04f), Amber);
    }

    private static void Stacks(ModelParts p, int stacks, float w, float floor, float top, float z)
    {
        for (int i = 0; i < stacks; i++)
        {
            // A single stack stands on the +X side. With two, the first takes -X and the second
            // +X.
            float x = (stacks == 1 ? 1f : i == 0 ? -1f : 1f) * (w * 0.5f - 0.16f);
            float bottom = floor - 0.3f, stackTop = top + 0.55f;
            p.plain.AddCylinder(Upright(0.18f, stackTop - bottom, new Vector3(x, (bottom + stackTop) * 0.5f, z)), Chrome, 8);
            p.plain.AddCylinder(Upright(0.24f, 1.0f, new Vector3(x, floor + 0.55f, z)), Steel, 8);   // heat shield
            p.plain.AddCylinder(Upright(0.2f, 0.06f, new Vector3(x, stackTop + 0.03f, z)), Rubber, 8);
            // Each pass overwrites the last, so with two stacks the smoke leaves the +X one.
            // Without stacks the value stays null and Hang creates no exhaust object.
            p.exhaust = new Vector3(x, stackTop + 0.1f, z);
        }
    }

    /// <summary>Steps under the door, fuel tank and battery box between the axles.</summary>
    private static void SideGear(ModelParts p, VehicleData s, float g, float floor, float cabFront, bool longNose)
    {
        float w = s.Width, r = s.WheelRadius, half = s.WheelBase * 0.5f;
        var (firstRear, _) = RearAxleSpan(s);
        // Free space between the front tyre's back and the first rear tyre's front, each with a
        // margin. A half wheel base of 1.9, a radius of 0.5 and a rear axle at -1.3 give 1.28 down
        // to -0.65.
        float gapFront = half - r - 0.12f, gapBack = firstRear + r + 0.15f;
        // A long-nose door lies well behind the front wheel, so its steps follow the cab; the
        // minimum still keeps them out of the wheel's space.
        float stepZ = longNose ? MathF.Min(cabFront - 0.55f, gapFront - 0.25f) : gapFront - 0.25f;
        foreach (float x in Sides)
        {
            float sx = x * (w * 0.5f - 0.2f);
            p.plain.AddBox(new Vector3(sx, (g + 0.45f + floor) * 0.5f, stepZ + 0.24f), new Vector3(0.4f, floor - g - 0.45f, 0.03f), Steel);
            // The lower step is 0.5 above the road and the upper one halfway from there to the
            // floor.
            for (int i = 0; i < 2; i++)
                p.plain.AddBox(new Vector3(sx, g + 0.5f + i * (floor - g - 0.5f) * 0.5f, stepZ), new Vector3(0.42f, 0.05f, 0.48f), Chrome);
        }
        // The tank fills the room behind the steps up to 1.5 and never shrinks below 0.6. In the
        // case above it starts at 0.73 and gets 1.38; on a very short wheel base the lower limit
        // wins over the gap.
        float tankFront = stepZ - 0.3f, tankLength = MathF.Max(0.6f, MathF.Min(1.5f, tankFront - gapBack));
        float tankZ = tankFront - tankLength * 0.5f;
        // The tank is on the +X side and the battery box takes the same place on the -X side, so
        // this part is not built in the loop over both sides.
        p.plain.AddCylinder(AlongZ(0.62f, tankLength, new Vector3(w * 0.5f - 0.4f, g + 0.78f, tankZ)), Chrome, 10);
        for (int i = 0; i < 2; i++)
            p.plain.AddCylinder(AlongZ(0.66f, 0.06f, new Vector3(w * 0.5f - 0.4f, g + 0.78f, tankZ + (i - 0.5f) * tankLength * 0.6f)), Rubber, 10);
        p.plain.AddBox(new Vector3(-(w * 0.5f - 0.4f), g + 0.78f, tankZ), new Vector3(0.6f, 0.55f, MathF.Min(tankLength, 0.9f)), Steel);   // battery box
    }

    private static void BullBar(ModelParts p, float w, float g, float front)
    {
        // Stands 0.12 ahead of the bumper's face. The uprights span 0.575 to 1.325 above the road,
        // enough to carry both cross bars at 0.7 and 1.3.
        float z = front + 0.12f;
        foreach (float x in new[] { -0.4f, 0f, 0.4f })
            p.plain.AddCylinder(Upright(0.1f, 0.75f, new Vector3(x * w, g + 0.95f, z)), Steel, 6);
        foreach (float y in new[] { 0.7f, 1.3f })
            p.plain.AddCylinder(AlongX(0.1f, w * 0.86f, new Vector3(0, g + y, z)), Steel, 6);
    }

    /// <summary>Z of the first (frontmost) and last rear axle, as <see cref="VehicleBuilder"/> places them.</summary>
    public static (float first, float last) RearAxleSpan(VehicleData s)
    {
        // The list runs from the rearmost axle to the frontmost, so its last entry is the first
        // axle. It must hold at least one, since indexing an empty list throws.
        var z = WheelLayout.RearAxles(s);
        return (z[^1], z[0]);
    }

    /// <summary>
    /// Front and rear wheels differ in size, so parts near the nose are measured from fr and those
    /// around the cab from rr.
    /// </summary>
    public static ModelParts Tractor(VehicleData s)
    {
        var p = new ModelParts(61);
        var trim = Color.Hex(s.TrimColor);
        var chassis = Color.Hex(s.ChassisColor);
        float g = -VehicleBuilder.RideHeight(s.WheelRadius, s.SuspensionTravel);
        float half = s.WheelBase * 0.5f, rr = s.WheelRadius, fr = WheelLayout.FrontRadius(s);
        float noseZ = half + 0.95f;
        // Engine block and sump under a long bonnet, front weights ahead of it.
        p.plain.AddBox(new Vector3(0, g + fr + 0.15f, 0.2f), new Vector3(0.75f, 0.55f, s.WheelBase + 0.4f), chassis);
        // Runs from 0.6 ahead of the rear axle to the nose: half a wheel base of 1.2 gives -0.6 to
        // 2.15. The half turn about Y puts the lower end of the wedge at the nose.
        p.paint.AddWedge(Matrix4x4.CreateScale(0.98f, 0.85f, noseZ - (-half + 0.6f)) * Matrix4x4.CreateRotationY(MathF.PI)
            * Matrix4x4.CreateTranslation(0, g + fr + 0.85f, (noseZ + (-half + 0.6f)) * 0.5f), White, 0.86f);
        p.plain.AddBox(new Vector3(0, g + fr + 0.8f, noseZ + 0.02f), new Vector3(0.82f, 0.62f, 0.05f), chassis);
        for (int i = 0; i < 4; i++)
            p.plain.AddBox(new Vector3(0, g + fr + 0.58f + i * 0.14f, noseZ + 0.05f), new Vector3(0.76f, 0.04f, 0.02f), Steel);
        for (int i = 0; i < 4; i++)
            p.plain.AddBox(new Vector3(0, g + fr + 0.15f, noseZ + 0.25f + i * 0.12f), new Vector3(0.9f, 0.42f, 0.1f), Steel);   // weights
        foreach (float x in Sides)
        {
            p.head.AddBox(new Vector3(x * 0.32f, g + fr + 1.05f, noseZ + 0.03f), new Vector3(0.2f, 0.12f, 0.04f), HeadGlass);
            // Front mudguards riding over the small wheels.
            p.plain.AddBox(new Vector3(x * s.TrackWidth * 0.5f, g + 2 * fr + 0.1f, half), new Vector3(0.42f, 0.05f, fr * 1.6f), chassis);
        }
        p.plain.AddCylinder(Upright(0.12f, 1.2f, new Vector3(0.3f, g + fr + 1.7f, half * 0.35f)), Steel, 8);   // exhaust
        p.plain.AddCylinder(Upright(0.16f, 0.12f, new Vector3(0.3f, g + fr + 2.3f, half * 0.35f)), Rubber, 8);
        // Just above the pipe's cap, which ends at 2.36, so the smoke starts outside it.
        p.exhaust = new Vector3(0.3f, g + fr + 2.4f, half * 0.35f);

        // Cab over the rear axle: platform, four pillars, glass, roof; big fenders over the rear wheels.
        float cabBottom = g + rr + 0.55f, cabTop = g + s.CabHeight;
        float cabZ = -half + 0.1f, cabLen = 1.55f, cabW = 1.5f;
        p.plain.AddBox(new Vector3(0, cabBottom, cabZ), new Vector3(cabW + 0.1f, 0.12f, cabLen + 0.1f), chassis);
        // One solid dark block stands in for the four windows. It ends at the inner faces of the
        // pillars, so they remain visible, and CabHeight must exceed rr + 0.65 to give it any
        // height.
        p.plain.AddBox(new Vector3(0, (cabBottom + cabTop) * 0.5f, cabZ), new Vector3(cabW - 0.08f, cabTop - cabBottom - 0.1f, cabLen - 0.08f), Glass);
        // Using Sides for x and z alike yields the four corners.
        foreach (float x in Sides)
            foreach (float z in Sides)
                p.paint.AddBox(new Vector3(x * cabW * 0.5f, (cabBottom + cabTop) * 0.5f, cabZ + z * cabLen * 0.5f), new Vector3(0.08f, cabTop - cabBottom, 0.08f), White.Scaled(0.9f));
        p.paint.AddBox(new Vector3(0, cabTop + 0.07f, cabZ), new Vector3(cabW + 0.25f, 0.14f, cabLen + 0.3f), White);
        p.plain.AddBox(new Vector3(0, cabTop - 0.05f, cabZ), new Vector3(cabW + 0.05f, 0.08f, cabLen + 0.05f), chassis);
        foreach (float x in Sides)
        {
            // Work lamps under the roof's front edge, switched with the headlamps because they
            // share a builder.
            p.head.AddBox(new Vector3(x * 0.5f, cabTop + 0.02f, cabZ + cabLen * 0.5f + 0.16f), new Vector3(0.18f, 0.1f, 0.04f), HeadGlass);
            p.plain.AddBox(new Vector3(x * (cabW * 0.5f + 0.03f), cabTop + 0.06f, cabZ + cabLen * 0.5f + 0.1f), new Vector3(0.08f, 0.08f, 0.08f), Amber);
            float fx = x * s.TrackWidth * 0.5f;
            p.paint.AddBox(new Vector3(fx, g + 2 * rr + 0.1f, -half), new Vector3(0.72f, 0.07f, rr * 1.7f), White);
            // With a last argument of 1 the wedge keeps its full height and serves as an upright
            // board. The two boards stand 0.85 of a radius before and behind the axle, at the ends
            // of the fender's top, which is 1.7 radii long.
            p.paint.AddWedge(Matrix4x4.CreateScale(0.72f, rr * 0.9f, 0.07f) * Matrix4x4.CreateTranslation(fx, g + 1.5f * rr + 0.1f, -half + rr * 0.85f), White, 1f);
            p.paint.AddWedge(Matrix4x4.CreateScale(0.72f, rr * 0.9f, 0.07f) * Matrix4x4.CreateTranslation(fx, g + 1.5f * rr + 0.1f, -half - rr * 0.85f), White, 1f);
            p.tail.AddBox(new Vector3(fx, g + 2 * rr + 0.05f, -half - rr * 0.87f), new Vector3(0.2f, 0.1f, 0.04f), TailGlass);
            p.reverse.AddBox(new Vector3(x * 0.45f, cabTop - 0.02f, cabZ - cabLen * 0.5f - 0.06f), new Vector3(0.16f, 0.1f, 0.04f), ReverseGlass);
            // Steps up to the cab.
            p.plain.AddBox(new Vector3(x * (cabW * 0.5f - 0.1f), cabBottom - 0.35f, cabZ + cabLen * 0.5f + 0.15f), new Vector3(0.3f, 0.05f, 0.25f), Steel);
        }
        // Three-point linkage and drawbar at the back.
        p.plain.AddBox(new Vector3(0, g + rr * 0.75f, -half - rr - 0.1f), new Vector3(0.9f, 0.15f, 0.35f), trim.Scaled(0.8f));
        p.plain.AddBox(new Vector3(0, g + rr * 1.25f, -half - rr - 0.05f), new Vector3(0.12f, 0.5f, 0.12f), chassis);
        return p;
    }
}
