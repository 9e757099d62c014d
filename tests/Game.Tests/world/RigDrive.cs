/*
 * Builds a truck and trailer at a level's start, lets an autopilot follow the route, and asserts
 * on how the drive went. The caller supplies the host and the ground, and Run steps the host's
 * simulation itself. Measurements are gathered inside the RunUntil condition, and the asserts wait
 * until the truck has been destroyed, so a failed drive does not leave it in the host.
 */
using System.Numerics;
using Game.scenes.world;
using Platform.Engine;
using Platform.Vehicles;

namespace Game.Tests.world;

/// <summary>A truck with its trailer and the level's loads, driven along a level's route by the autopilot with ordinary inputs.</summary>
public static class RigDrive
{
    /// <summary>Drives the level and asserts the rig stayed upright, hitched, on the ground and within the level's time.</summary>
    public static void Run(HeadlessHost host, IGroundHeight ground, OffroadLevelFile.Level level, float cruiseKmh = 0f, float cornerKmh = 0f)
    {
        int number = level.number;
        var start = new Vector3(level.start.x, ground.HeightAt(level.start.x, level.start.z), level.start.z);
        var truck = VehicleBuilder.BuildTruck(new VehicleData(), start, level.start.yaw, host: host);
        var trailer = VehicleBuilder.AddTrailer(truck, new TrailerData(), 0);
        // Switches on the trailer's first children, one per load, so the loads must come first
        // among its children.
        for (int i = 0; i < level.loads; i++) trailer.transform.GetChild(i).gameObject.SetActive(true);
        host.RunFor(1);
        var autopilot = truck.gameObject.AddComponent<VehicleAutopilot>(a =>
        {
            a.route.AddRange(level.route.Select(p => new Vector3(p.x, ground.HeightAt(p.x, p.z), p.z)));
            // Zero or less keeps the autopilot's own speed.
            if (cruiseKmh > 0) a.cruiseSpeedKmh = cruiseKmh;
            if (cornerKmh > 0) a.cornerSpeedKmh = cornerKmh;
        });

        double began = host.Time.timeAsDouble;
        // Without a time limit the drive may take as long as an average of 3 m/s needs: 1500 m
        // allows 500 s.
        float limit = level.timeLimit.total > 0 ? level.timeLimit.total : level.Length() / 3f;
        bool upright = true;
        float worstGap = 0;
        var worstAt = Vector3.Zero;
        bool finished = host.RunUntil(() =>
        {
            // The up vector's dot with vertical is the cosine of the tilt, so 0.5 means either
            // vehicle leaning 60 degrees. Once false, the flag stays false.
            upright &= Vector3.Dot(truck.transform.up, Vector3.UnitY) > 0.5f && Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.5f;
            // On the ground all the way: neither sunk through it (or off a bridge) nor flying.
            var p = truck.transform.position;
            // The truck's position counts as resting at 0.75 m above the ground, so the gap is the
            // distance from that height, up or down.
            float gap = MathF.Abs(p.Y - ground.HeightAt(p.X, p.Z) - 0.75f);
            if (gap > worstGap) (worstGap, worstAt) = (gap, p);
            // A rollover also ends the run and makes finished true, which is why upright is
            // asserted first.
            return autopilot.isFinished || !upright;
        }, limit);
        double took = host.Time.timeAsDouble - began;
        var at = truck.transform.position;
        string pose = $"truck up {truck.transform.up}, trailer up {trailer.transform.up}, speed {truck.speedKmh:F0} km/h";
        bool hitched = trailer.hitch!.isConnected;
        Component.Destroy(truck.gameObject);
        host.RunFrames(1);

        Assert.True(upright, $"level {number}: the rig rolled over at {at} ({pose})");
        Assert.True(finished, $"level {number}: stuck at {at} after {took:F0} s (segment {autopilot.segment} of {level.route.Length})");
        Assert.True(hitched, $"level {number}: the trailer came off");
        Assert.True(worstGap < 1.2f, $"level {number}: the truck left the ground by {worstGap:F1} m at {worstAt}");
        if (level.timeLimit.total > 0) Assert.True(took < level.timeLimit.total, $"level {number}: {took:F0} s is over the {level.timeLimit.total} s limit");
    }
}
