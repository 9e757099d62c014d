/*
 * Compares two runs of a rig rolling into the off-road world's river, one with wheel effects built
 * and one without, by counting pale pixels in their screenshots. BankSpot searches the river for a
 * clear, gently sloping run-up, and Bank places the truck and a camera there. Launch then gives
 * the rig its speed on a physics step, since nothing drives it. Because both runs share the same
 * setup, the difference in pale pixels is put down to the splash.
 */
using System.Numerics;
using Game.gameplay;
using Game.scenes.gameplay;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Vehicles;

namespace Window.Tests;

/// <summary>What a player sees when the rig rolls off the bank into the off-road world's river: a splash goes up.</summary>
public class WaterTests
{
    /// <summary>Sets the rig rolling at <see cref="speed"/> m/s on its first step, as if it came down the bank so.</summary>
    private sealed class Launch : Component
    {
        public float speed = 6f;
        private bool _done;

        protected override void FixedUpdate()
        {
            // Waits, step after step, until the controller has a body; only then is the launch
            // marked as done.
            if (_done || GetComponent<VehicleController>() is not { body: { } body } truck) return;
            _done = true;
            var trailer = truck.GetComponentInChildren<TrailerController>();
            foreach (var b in new[] { body, trailer?.body })
                if (b != null) b.velocity = truck.transform.forward * speed;
            // The wheels get the same speed as the bodies, so they start out rolling rather than
            // standing still under a moving rig.
            foreach (var w in truck.wheels.Concat(trailer?.wheels ?? [])) w.Roll(speed);
        }
    }

    /// <summary>A dry, open run-up of twelve metres square to the river's edge, away from its bridges.</summary>
    private static (Vector2 edge, Vector2 inward) BankSpot(BuiltWorld world, PhysicsWorld physics)
    {
        var ground = world.ground;
        var river = world.plan.rivers[0];
        // Tries a spot every 10 m, leaving out the first and last 60 m of the river.
        for (float s = 60f; s < river.path.length - 60f; s += 10f)
        {
            var c = river.path.PointAt(s);
            // A bridge 20 m long rules out every spot within 60 m of its centre.
            if (world.plan.bridges.Any(b => Vector2.Distance(b.centre, c) < b.length + 40f)) continue;
            var dir = river.path.DirectionAt(s);
            foreach (float side in new[] { 1f, -1f })
            {
                // The river's direction turned by a right angle, pointing to one bank and then the
                // other.
                var across = new Vector2(-dir.Y, dir.X) * side;
                // Walks outwards from the middle in half-metre steps until there is no water
                // surface, so the edge is found to within half a metre.
                float o = 0;
                while (o < river.width * 2 && ground.WaterSurfaceAt(c.X + across.X * o, c.Y + across.Y * o) != null) o += 0.5f;
                var edge = c + across * o;
                var start = edge + across * 12f;
                float rise = ground.HeightAt(start.X, start.Y) - ground.HeightAt(edge.X, edge.Y);
                // The start must lie level with the edge or up to 2 m above it, so the rig never
                // has to climb to the water.
                if (rise < 0f || rise > 2f) continue;
                var from = new Vector3(start.X, ground.HeightAt(start.X, start.Y) + 1.2f, start.Y);
                var to = new Vector3(edge.X, ground.HeightAt(edge.X, edge.Y) + 1.2f, edge.Y);
                // The ray runs 1.2 m above the ground and 4 m past the edge; any hit means
                // something stands in the way. The second value returned points back towards the
                // river.
                if (!physics.Raycast(from, Vector3.Normalize(to - from), out _, Vector3.Distance(from, to) + 4f)) return (edge, -across);
            }
        }
        throw new InvalidOperationException("no open bank on the river");
    }

    private static void Bank(WindowHost host, bool effects)
    {
        host.Scenes.Register("Bank", _ =>
        {
            // The world must be built first, as BankSpot casts its ray against the colliders in
            // it.
            var world = WorldScene.Build(WorldPlan.Load("offroad"));
            RenderSettings.Of(host).sky = SkyLook.Day;
            var ground = world.ground;
            var (edge, inward) = BankSpot(world, PhysicsWorld.For(host));
            if (effects) WheelEffects.Build();
            var start = edge - inward * 12f;
            // Yaw turns +Z towards +X, so X comes first: an inward direction of (1, 0) gives a
            // quarter turn.
            float yaw = MathF.Atan2(inward.X, inward.Y);
            var truck = TruckFleet.Templates()[0].Spawn(new Pose(new Vector3(start.X, ground.HeightAt(start.X, start.Y), start.Y), Quaternion.CreateFromYawPitchRoll(yaw, 0, 0)), 0);
            truck.gameObject.AddComponent<Launch>();
            var along = new Vector2(inward.Y, -inward.X);
            // The camera stands 13 m along the bank and 3 m back from the water, looking across
            // the rig's path.
            var eye = edge + along * 13f - inward * 3f;
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>(c => c.farClipPlane = 300f);
            cam.transform.position = new Vector3(eye.X, ground.HeightAt(edge.X, edge.Y) + 4f, eye.Y);
            cam.transform.LookAt(new Vector3(edge.X + inward.X, ground.HeightAt(edge.X, edge.Y) + 0.6f, edge.Y + inward.Y));
        });
        host.Scenes.LoadScene("Bank");
    }

    /// <summary>Pale, colourless pixels below the sky and its clouds: spray over the water and the bank.</summary>
    private static int WhitePixels(Shot shot)
    {
        int white = 0;
        // Skips the top two fifths, which is 288 of 720 rows.
        for (int y = shot.Height * 2 / 5; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.Pixel(x, y);
                int lo = Math.Min(c.R, Math.Min(c.G, c.B)), hi = Math.Max(c.R, Math.Max(c.G, c.B));
                // Bright in all channels and nearly grey: (200, 210, 220) counts, while (150, 200,
                // 230) does not.
                if (lo > 150 && hi - lo < 45) white++;
            }
        return white;
    }

    [WindowFact]
    public void A_rig_rolling_into_the_river_throws_up_a_splash()
    {
        // Both rigs roll into the water; dry is only the count without effects. At 6 m/s the 12 m
        // run-up takes about 2 seconds, so 2.4 seconds catches the entry.
        int dry, wet;
        using (var shot = Screenshots.Take("water-entry-plain", h => Bank(h, effects: false), seconds: 2.4)) dry = WhitePixels(shot);
        using (var shot = Screenshots.Take("water-entry", h => Bank(h, effects: true), seconds: 2.4)) wet = WhitePixels(shot);
        Assert.True(wet - dry > 2000, $"{wet} white pixels with the splash, {dry} without");
    }
}
