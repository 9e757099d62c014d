using System.Numerics;

namespace Game.scenes.world;

/// <summary>
/// The plan of the off-road world, a square kilometre of hills: a river running north with a creek joining it from
/// the west, four yards (the fuel depot in the middle, the logging camp, the sawmill and the quarry) and the dirt
/// tracks between them. Levels drive along these tracks; the bridges sit wherever a track crosses water.
/// </summary>
public sealed class OffroadLayout
{
    public const float WaterLevel = 0f;
    public const float HalfSize = 512f;
    /// <summary>Tracks this wide or narrower cross water on single-lane bridges.</summary>
    public const float NarrowTrackWidth = 6.5f;

    public readonly Yard depot = new("Fuel Depot", new(-90, -40), 36);
    public readonly Yard camp = new("Logging Camp", new(-330, 260), 40);
    public readonly Yard sawmill = new("Sawmill", new(300, 300), 40);
    public readonly Yard quarry = new("Quarry", new(300, -300), 34);
    public readonly Vector2 quarryPit = new(372, -372);

    public readonly River river = new("River", 16f, new(40, -530), new(80, -380), new(30, -220), new(70, -60), new(110, 80), new(60, 240), new(100, 380), new(70, 530));
    public readonly River creek = new("Creek", 9f, new(-530, -190), new(-380, -150), new(-250, -190), new(-120, -150), new(-10, -200), new(30, -220));

    public readonly Track campRoad, quarryRoad, valleyRoad, loggingRoad, northLoop, ridgeTrail, marshTrack, creekRoad;
    public readonly List<Track> tracks;
    public readonly List<Bridge> bridges = new();
    public readonly List<MudPatch> mud = new();

    public OffroadLayout()
    {
        campRoad = new Track("Camp Road", 8f, 0.09f, depot.centre, new(-150, 30), new(-220, 110), new(-280, 190), camp.centre);
        quarryRoad = new Track("Quarry Road", 7.5f, 0.10f, [depot.centre, new(-40, -62), .. Crossing(new(70, -60), 90), new(150, -74), new(205, -140), new(265, -220), quarry.centre]);
        valleyRoad = new Track("Valley Road", 8f, 0.09f, [depot.centre, new(-30, -5), new(30, 58), .. Crossing(new(108, 80), 88), new(205, 135), new(255, 200), new(290, 255), sawmill.centre]);
        loggingRoad = new Track("Logging Road", 6.5f, 0.13f, [camp.centre, new(-250, 320), new(-150, 335), new(-60, 300), new(-5, 255), .. Crossing(new(62, 240), 90), new(150, 245), new(225, 278), sawmill.centre]);
        northLoop = new Track("North Loop", 6f, 0.15f, [camp.centre, new(-320, 360), new(-240, 430), new(-120, 452), new(-10, 432), .. Crossing(new(96, 420), 90), new(190, 432), new(265, 400), new(312, 350), sawmill.centre]);
        ridgeTrail = new Track("Ridge Trail", 6f, 0.19f, quarry.centre, new(352, -232), new(398, -130), new(412, -20), new(392, 90), new(352, 190), new(320, 250), sawmill.centre);
        marshTrack = new Track("Marsh Track", 6f, 0.14f, [depot.centre, new(-150, -82), new(-230, -116), .. Crossing(new(-250, -190), 180), new(-330, -332), new(-410, -312), .. Crossing(new(-443, -168), 0), new(-422, 20), new(-390, 120), new(-362, 200), camp.centre]);
        creekRoad = new Track("Creek Road", 6.5f, 0.14f, [quarry.centre, new(238, -368), new(160, -402), .. Crossing(new(77, -400), 270), new(-40, -392), new(-130, -345), new(-205, -298), new(-262, -262)]);
        tracks = [campRoad, quarryRoad, valleyRoad, loggingRoad, northLoop, ridgeTrail, marshTrack, creekRoad];

        foreach (var t in tracks)
            foreach (var r in new[] { river, creek })
                foreach (float along in t.path.Crossings(r.path))
                {
                    bool narrow = t.width <= NarrowTrackWidth;
                    var dir = t.path.DirectionAt(along);
                    bridges.Add(new Bridge(t, along, t.path.PointAt(along), dir, r.width + 20f, narrow ? 4.6f : 8.5f, WaterLevel + 1.6f));
                }

        AddMud(quarryRoad, 310f, 6f, 4.5f);
        AddMud(loggingRoad, 230f, 8f, 5f);
        AddMud(loggingRoad, 560f, 6f, 4f);
        AddMud(northLoop, 180f, 9f, 4.5f);
        AddMud(northLoop, 640f, 7f, 4f);
        AddMud(ridgeTrail, 150f, 8f, 4.5f);
        AddMud(ridgeTrail, 430f, 10f, 4.5f);
        foreach (float s in new[] { 70f, 160f, 330f, 420f, 520f, 590f, 760f, 860f })
            AddMud(marshTrack, s, 9f + s % 4f, 4.5f);
        AddMud(creekRoad, 180f, 8f, 4.5f);
        AddMud(creekRoad, 430f, 10f, 5f);
    }

    public IEnumerable<Yard> yards => [depot, camp, sawmill, quarry];
    public IEnumerable<River> rivers => [river, creek];

    /// <summary>A straight run through <paramref name="centre"/> heading <paramref name="yawDegrees"/>, so a bridge lies on a straight.</summary>
    private static Vector2[] Crossing(Vector2 centre, float yawDegrees)
    {
        float a = yawDegrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        return [centre - d * 45f, centre - d * 20f, centre + d * 20f, centre + d * 45f];
    }

    /// <summary>Mud across the whole track and a little beyond, so it cannot be driven round.</summary>
    private void AddMud(Track t, float along, float radiusAlong, float spill)
    {
        var d = t.path.DirectionAt(along);
        mud.Add(new MudPatch(t.path.PointAt(along), radiusAlong, t.halfWidth + spill * 0.4f, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI));
    }
}
