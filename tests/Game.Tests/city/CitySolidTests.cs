using System.Numerics;
using Game.core;
using Game.scenes.world;
using Platform.Engine;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.Tests.city;

/// <summary>The town's street furniture is solid: a truck driven off the road at a street light stops against its post.</summary>
public sealed class CitySolidTests
{
    [Fact]
    public void A_truck_driven_at_a_street_light_stops_against_its_post()
    {
        using var f = new GameFixture();
        var gc = f.StartShippedLevel(GameMode.city, 1);
        // No cars in the way of the run at the kerb.
        gc.trafficHandlerObjects!.SetActive(false);
        f.Host.RunFor(1);

        var streets = f.Host.GetService<CityStreets>()!;
        var lamps = Component.FindObjectsOfType<CityNightLights>().SelectMany(l => l.lamps);
        var (edge, post) = StreetLightOnAWideStreet(streets, lamps);
        var physics = PhysicsWorld.For(f.Host);
        // Bumper-high along the kerb: the first thing in the way is the post.
        const float runUp = 16f;
        var from = CityStreets.V3(post - edge.direction * runUp) + new Vector3(0, 1.2f, 0);
        Assert.True(physics.Raycast(from, CityStreets.V3(edge.direction), out var hit, 2 * runUp) && hit.collider is ShapeSetCollider
            && MathF.Abs(hit.distance - runUp) < 0.3f, $"nothing solid at the street light at {post} (hit {hit.collider?.gameObject.name} at {hit.distance:F1} m)");

        // Up the kerb line at full throttle, the trailer lined up behind.
        var truck = gc.playerVehicleController!;
        var start = post - edge.direction * runUp;
        truck.resetPoint = _ => (CityStreets.V3(start), MathF.Atan2(edge.direction.X, edge.direction.Y) * Mathf.Rad2Deg);
        truck.ResetUpright();
        truck.input = new VehicleInput(1f, 0, 0, false);
        f.Host.RunFor(8);

        var at = truck.transform.position;
        float past = Vector2.Dot(new Vector2(at.X, at.Z) - post, edge.direction);
        float travelled = Vector2.Dot(new Vector2(at.X, at.Z) - start, edge.direction);
        Assert.True(travelled > 4f, $"the truck hardly moved ({travelled:F1} m) from {start} to {at}");
        Assert.True(past < -1.5f, $"the truck's centre is {past:F1} m from the post's line: it went through the street light at {post} from {start} to {at}");
        Assert.True(truck.speedKmh < 3f, $"still moving at {truck.speedKmh:F0} km/h against the post");
    }

    /// <summary>
    /// A lamp head hangs 1.4 m over the road from its post at the kerb: the first one over a wide street with room
    /// for the rig behind it, with its street.
    /// </summary>
    private static (CityStreets.Edge edge, Vector2 post) StreetLightOnAWideStreet(CityStreets streets, IEnumerable<Vector3> lamps)
    {
        foreach (var lamp in lamps)
        {
            var head = new Vector2(lamp.X, lamp.Z);
            foreach (var e in streets.edges.Where(e => e.halfWidth >= 8f))
            {
                float along = Vector2.Dot(head - e.a.position, e.direction);
                float across = Vector2.Dot(head - e.a.position, e.right);
                if (along < e.a.clear + 40f || along > Vector2.Distance(e.a.position, e.b.position) - e.b.clear - 20f) continue;
                if (MathF.Abs(MathF.Abs(across) - (e.halfWidth - 0.8f)) > 0.05f) continue;
                return (e, head + e.right * (MathF.Sign(across) * 1.4f));
            }
        }
        throw new InvalidOperationException("no street light on a wide street");
    }
}
