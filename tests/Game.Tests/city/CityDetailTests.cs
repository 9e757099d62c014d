using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.scenes.world;
using Platform.Engine;
using Platform.Navigation;
using Platform.Rendering;

namespace Game.Tests.city;

/// <summary>
/// The shipped town spends its triangles near the camera: cars and people are drawn in full close by, as stand-ins
/// farther off and people not at all where the fog hides them, and no view of the town sends more than the frame can
/// draw.
/// </summary>
public sealed class CityDetailTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>The meshes a 1280x720 frame would draw from the main camera, as the window's renderer gets them.</summary>
    private static List<RenderView.Item> Drawn(GameHost host)
    {
        var view = new RenderView();
        Assert.True(view.Prepare(host, Width, Height));
        return view.items.ToList();
    }

    /// <summary>Puts the main camera <paramref name="distance"/> m from <paramref name="target"/>, a little above it, looking at it.</summary>
    private static void LookAt(Vector3 target, float distance, Vector3 from)
    {
        var cam = Camera.main!;
        var away = from - target; away.Y = 0;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        cam.transform.position = target + away * distance + new Vector3(0, 3f, 0);
        cam.transform.rotation = Transform.LookRotation(Vector3.Normalize(target - cam.transform.position), Vector3.UnitY);
    }

    [Fact]
    public void A_traffic_car_and_a_parked_car_are_drawn_in_full_near_the_camera_and_as_stand_ins_far_off()
    {
        using var f = new GameFixture();
        var gc = f.StartShippedLevel(GameMode.city, 2);
        f.Host.RunFor(1);
        var traffic = gc.trafficHandlerObjects!.GetComponentInChildren<TrafficSystem>()!;
        var car = traffic.cars.First(c => c.activeInHierarchy).GetComponentInChildren<MeshRenderer>()!;
        var parked = Component.FindObjectsOfType<MeshRenderer>().First(r => r.gameObject.name.StartsWith("Parked Cars", StringComparison.Ordinal));
        Assert.NotNull(car.lodMesh);
        Assert.NotNull(parked.lodMesh);

        foreach (var (r, name) in new[] { (car, "traffic car"), (parked, "parked cars") })
        {
            var at = r.worldBounds.center;
            var side = at + new Vector3(1, 0, 0.3f);
            LookAt(at, 12f, side);
            var near = Drawn(f.Host).Where(i => i.mesh == r.mesh || i.mesh == r.lodMesh).ToList();
            Assert.True(near.Count == 1 && near[0].mesh == r.mesh, $"the {name} at 12 m is not drawn in full");
            Assert.True(r.lodMesh!.triangleCount * 3 < r.mesh!.triangleCount, $"the {name}' stand-in ({r.lodMesh.triangleCount} triangles) is hardly cheaper than the full model ({r.mesh.triangleCount})");
            LookAt(at, 110f, side);
            var far = Drawn(f.Host).Where(i => i.mesh == r.mesh || i.mesh == r.lodMesh).ToList();
            Assert.True(far.Count == 1 && far[0].mesh == r.lodMesh, $"the {name} at 110 m is not drawn as its stand-in");
        }
    }

    [Fact]
    public void A_person_swings_limbs_near_the_camera_is_one_still_draw_farther_off_and_is_not_drawn_in_the_fog()
    {
        using var f = new GameFixture();
        f.StartShippedLevel(GameMode.city, 2);
        f.Host.RunFor(1);
        var person = Component.FindObjectsOfType<PathWalker>().First(w => w.gameObject.activeInHierarchy);
        var looks = person.GetComponent<DetailByDistance>()!;
        var own = person.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.mesh).ToHashSet();
        var limbs = new[] { person.leftLeg!, person.rightLeg!, person.leftArm!, person.rightArm! }.Select(l => l.gameObject.GetComponentInChildren<MeshRenderer>()!.mesh).ToHashSet();

        foreach (var (distance, level, draws) in new[] { (14f, DetailByDistance.Level.Near, 5), (70f, DetailByDistance.Level.Far, 1), (160f, DetailByDistance.Level.Hidden, 0) })
        {
            // The camera stays where the game puts it; the person is stood in front of it.
            var cam = Camera.main!.transform;
            var ahead = cam.forward; ahead.Y = 0; ahead = Vector3.Normalize(ahead);
            // Beside the rig's path, not in it.
            var aside = new Vector3(ahead.Z, 0, -ahead.X) * 5f;
            person.transform.position = new Vector3(cam.position.X, CityStreets.KerbHeight, cam.position.Z) + ahead * distance + aside;
            f.Host.RunFrames(1);
            Assert.Equal(level, looks.shown);
            var drawn = Drawn(f.Host).Where(i => own.Contains(i.mesh)).ToList();
            Assert.True(drawn.Count == draws, $"{draws} draws of the person expected at {distance} m, {drawn.Count} drawn");
            Assert.Equal(level == DetailByDistance.Level.Near, drawn.Any(i => limbs.Contains(i.mesh)));
            // No blob shadow is left on the pavement where the person is not drawn.
            Assert.Equal(draws > 0, person.GetComponentsInChildren<MeshRenderer>(true).Any(r => r.castShadow && r.visible));
        }
    }

    [Fact]
    public void No_view_along_a_street_of_the_town_sends_more_than_the_frame_budgets_triangles()
    {
        using var f = new GameFixture();
        f.StartShippedLevel(GameMode.city, 2);
        f.Host.RunFor(1);
        var streets = f.Host.GetService<CityStreets>()!;
        // As far as the quality and the fog let any camera see.
        Camera.main!.farClipPlane = 1000f;
        int worst = 0; string where = "";
        // From the middle of every street, looking both ways along it at the chase camera's height.
        foreach (var e in streets.edges)
            foreach (float way in new[] { -1f, 1f })
            {
                var mid = (e.a.position + e.b.position) * 0.5f;
                var eye = new Vector3(mid.X, 6f, mid.Y);
                var look = new Vector3(e.direction.X * way, -0.12f, e.direction.Y * way);
                var cam = Camera.main!.transform;
                cam.position = eye;
                cam.rotation = Transform.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
                int triangles = Drawn(f.Host).Sum(i => i.mesh.triangleCount);
                if (triangles > worst) { worst = triangles; where = $"{eye} looking {look}"; }
            }
        Assert.True(worst <= 100_000, $"{worst} triangles sent from {where}");
    }
}
