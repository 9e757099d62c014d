using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Vehicles;
using Platform.Vehicles.Models;
using EColor = Platform.Engine.Color;

namespace Window.Tests;

/// <summary>What a player sees of the rig itself: brake lamps that light, a shadow of its own outline on the ground.</summary>
public class RigLookTests
{
    private static float Luminance(Raylib_cs.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    /// <summary>Full throttle for a second, then the brake (or nothing): the pedal a player would use.</summary>
    private sealed class Pedals : Component
    {
        public VehicleController? truck;
        public bool brake;

        protected override void Update()
        {
            if (truck == null) return;
            truck.input = Time.timeAsDouble < 1.0 ? new VehicleInput(1, 0, 0, false) : new VehicleInput(0, brake ? 1 : 0, 0, false);
        }
    }

    /// <summary>A pale flat yard with a white truck and its flatbed, seen from <paramref name="eye"/>.</summary>
    private static void Yard(WindowHost host, Vector3 eye, Vector3 target, bool brake = false)
    {
        host.Scenes.Register("Yard", _ =>
        {
            var settings = RenderSettings.Of(host);
            settings.sky = SkyLook.Day;
            settings.groundHeight = (_, _) => 0f;
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
            MeshRenderer.Create("Ground Mesh", Primitives.Box(EColor.Hex("#C9C9C4")), ground.transform).transform.localScale = new Vector3(400, 1, 400);
            var catalog = Game.menus.VehicleCatalog.Shipped;
            var truck = VehicleKit.Truck(catalog.Truck(5), catalog.Trailers(), Vector3.Zero, 0, activeTrailer: 0);
            truck.gameObject.AddComponent<Pedals>(p => { p.truck = truck; p.brake = brake; });
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>(c => c.farClipPlane = 300f);
            cam.transform.position = eye;
            cam.transform.LookAt(target);
        });
        host.Scenes.LoadScene("Yard");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_brake_lamps_glow_red_while_the_brake_is_on(bool braking)
    {
        using var shot = Screenshots.Take($"rig-brake-{(braking ? "on" : "off")}", h => Yard(h, new Vector3(0, 2.6f, -26f), new Vector3(0, 1.2f, -8f), braking), seconds: 1.4);
        int lit = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.Pixel(x, y);
                if (c.R > 200 && c.G < 110 && c.B < 110) lit++;
            }
        if (braking) Assert.True(lit >= 20, $"only {lit} pixels of lit brake lamp");
        else Assert.True(lit < 5, $"{lit} pixels glow red with the brake off");
    }

    /// <summary>
    /// Seen from above, the day sun (high, from the front left) throws the rig's outline shadow to its right; blobs
    /// (quality 0) sit evenly under it.
    /// </summary>
    [WindowTheory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_rig_casts_its_outline_away_from_the_sun(int quality)
    {
        using var shot = Screenshots.Take($"rig-shadow-q{quality}", h => Yard(h, new Vector3(0, 34f, -5.5f), new Vector3(0, 0, -5.4f)), quality: quality, seconds: 0.6);
        float ground = Luminance(shot.Pixel(20, shot.Height / 2));
        int left = 0, right = 0;
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
                if (Luminance(shot.Pixel(x, y)) < ground * 0.75f)
                {
                    if (x < shot.Width / 2) left++;
                    else right++;
                }
        if (quality > 0) Assert.True(right > left + 800, $"shadow side {right} dark samples, sun side {left}");
        else Assert.True(Math.Abs(right - left) < 400, $"blobs are lopsided: {right} right, {left} left");
    }
}
