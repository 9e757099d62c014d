/*
 * Exercises the physics engine end to end through a headless host: falling and resting, forces,
 * layers, terrain, raycasts and the bookkeeping of the collision broadphase. A typical test builds
 * a small scene from the fixture with the Ground and Crate helpers, advances simulated time with
 * RunFor or RunFrames, then checks positions, velocities or ray hits. The world that answers rays
 * and exposes counters comes from PhysicsWorld.For(Host). Expected values follow from the scene's
 * geometry, so changing a size or position in a scene means reworking the numbers asserted after
 * it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Tests.Engine;

namespace Platform.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// scenes do not leak from one case into the next.
    /// </summary>
    private readonly EngineFixture _f = new();
    private HeadlessHost Host => _f.Host;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The box is 1 m thick and its centre sits half a metre under y, which puts its top face
    /// exactly at y. It covers -100 to 100 in x and z.
    /// </summary>
    private GameObject Ground(float y = 0)
    {
        var g = _f.Object("ground");
        g.transform.position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(200, 1, 200));
        return g;
    }

    /// <summary>
    /// The resting heights asserted in the tests count on the default box being 1 m tall, its
    /// centre 0.5 above its underside. The setup callback runs after the mass is assigned, so it
    /// can override it.
    /// </summary>
    private Rigidbody Crate(Vector3 at, float mass = 10, Action<Rigidbody>? setup = null)
    {
        var o = _f.Object("crate");
        o.transform.position = at;
        o.AddComponent<BoxCollider>();
        return o.AddComponent<Rigidbody>(r => { r.mass = mass; setup?.Invoke(r); });
    }

    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_static_box()
    {
        Ground();
        var crate = Crate(new Vector3(0, 5, 0));
        Host.RunFor(0.5);
        // The 4.5 m drop takes nearly a second at Earth gravity, so after half a second the crate
        // is still in the air, moving at about 4.9 m/s.
        Assert.True(crate.velocity.Y < -3f);
        Host.RunFor(4);
        // A 1 m crate on a surface at 0 has its centre at 0.5; the range leaves room for slight
        // sinking in or hovering at the contact.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.56f);
        Assert.True(crate.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_holds_still_and_moves_only_by_its_velocity()
    {
        var body = Crate(new Vector3(0, 5, 0), setup: r => r.isKinematic = true);
        Host.RunFor(2);
        // The comparison is exact: gravity must not shift a kinematic body even by a rounding
        // error.
        Assert.Equal(new Vector3(0, 5, 0), body.transform.position);
        body.velocity = new Vector3(1, 0, 0);
        Host.RunFor(1);
        Assert.InRange(body.transform.position.X, 0.95f, 1.05f);
        // Once dynamic again, gravity takes hold: about 1.2 m of fall in half a second, from 5 to
        // roughly 3.8.
        body.isKinematic = false;
        Host.RunFor(0.5);
        Assert.True(body.transform.position.Y < 4.5f);
    }

    [Fact]
    public void Forces_torques_and_velocities_can_be_read_and_set()
    {
        // Gravity is off so that the velocities read below come only from the forces and torques
        // applied here.
        var body = Crate(new Vector3(0, 10, 0), mass: 2, r => r.useGravity = false);
        Host.RunFrames(1);
        // The force is added anew before every frame, and the result is 2 m/s only if each call
        // acts for its own frame. Forces that piled up from frame to frame would push the speed
        // far past the range.
        for (int i = 0; i < 60; i++) { body.AddForce(new Vector3(4, 0, 0)); Host.RunFrames(1); }
        Assert.InRange(body.velocity.X, 1.9f, 2.1f);   // a = F/m = 2 m/s² for one second
        body.velocity = Vector3.Zero;
        // VelocityChange bypasses mass and inertia, so a torque of 1 about Y shows up directly as
        // about 1 rad/s.
        body.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Host.RunFrames(1);
        Assert.InRange(body.angularVelocity.Y, 0.9f, 1.1f);
        body.angularVelocity = Vector3.Zero;
        // An impulse of 10 on 2 kg gives 5 m/s along Z. Applied 1 m along X from the centre of
        // mass, it also turns the body about Y, in the negative sense, hence the absolute value
        // below.
        body.AddForceAtPosition(new Vector3(0, 0, 10), body.worldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        Host.RunFrames(1);
        Assert.True(body.velocity.Z > 4f && MathF.Abs(body.angularVelocity.Y) > 0.1f);
    }

    [Fact]
    public void A_body_on_a_child_object_simulates_in_world_space()
    {
        Ground();
        var parent = _f.Object("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Transform.Euler(0, 90, 0);
        var child = new GameObject("child", parent.transform);
        // The offset lies along the parent's yaw axis, so the rotation does not move it: the child
        // starts at (10, 3, 0) in the world and should land at (10, 0.5, 0).
        child.transform.localPosition = new Vector3(0, 3, 0);
        child.AddComponent<BoxCollider>();
        var rb = child.AddComponent<Rigidbody>(r => r.mass = 5);
        Host.RunFor(3);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.56f);
        Assert.InRange(rb.transform.position.X, 9.9f, 10.1f);
        parent.transform.position += new Vector3(0, 0, 50);   // moving the parent carries the resting child along
        Host.RunFor(1);
        // The parent went from z = 0 to z = 50, still above the ground box, so the child keeps its
        // support and ends at z = 50.
        Assert.InRange(rb.transform.position.Z, 49.9f, 50.1f);
    }

    [Fact]
    public void Raycasts_hit_terrain_and_boxes_and_respect_layer_masks()
    {
        var terrain = _f.Object("terrain");
        // Fifty cells of 2 m span -50 to 50 on both axes, rising from height 0 at the low x edge
        // to 5 at the high one.
        var field = new Platform.Rendering.HeightField(50, 50, 2f, new Vector3(-50, 0, -50), (x, z) => 0.05f * (x + 50));
        terrain.AddComponent<TerrainCollider>(t => t.heightField = field);
        var rock = _f.Object("rock");
        rock.layer = 9;
        rock.transform.position = new Vector3(20.3f, 10, 19.6f);
        rock.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 2, 2));
        var world = PhysicsWorld.For(Host);

        // No frame has been run yet, so colliders have to be visible to rays as soon as they are
        // added.
        Assert.True(world.Raycast(new Vector3(0.7f, 50, 0.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(2.535f, hit.point.Y, 0.01f);     // 0.05 * (0.7 - -50)
        Assert.Same(terrain, hit.collider.gameObject);
        // A slope of 0.05 tilts the normal only slightly: its Y is 1 / sqrt(1 + 0.0025), about
        // 0.9988.
        Assert.True(hit.normal.Y > 0.99f);

        Assert.True(world.Raycast(new Vector3(20.3f, 50, 19.6f), -Vector3.UnitY, out hit));
        Assert.Same(rock, hit.collider.gameObject);
        // The rock's centre is at 10 and its half height is 1, so its top is at 11, well above the
        // terrain's 3.5 there.
        Assert.Equal(11f, hit.point.Y, 0.01f);
        // The mask holds one bit per layer. Clearing bit 9 hides the rock, and the same ray goes
        // on to the terrain.
        Assert.True(world.Raycast(new Vector3(20.3f, 50, 19.6f), -Vector3.UnitY, out hit, 100, ~(1 << 9)));
        Assert.Same(terrain, hit.collider.gameObject);
        // From y = 50 a reach of 30 ends at y = 20, short of the rock's top at 11.
        Assert.False(world.Raycast(new Vector3(20.3f, 50, 19.6f), -Vector3.UnitY, out _, 30));
    }

    /// <summary>
    /// Each row is an origin followed by a direction, which the test normalises. A new row must hit
    /// inside the field's 100 m square, because the expected point comes from an endless plane.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> SlantedRays => new()
    {
        { -30f, 20f, 10f, 1f, -1f, 0.3f },
        { 35f, 40f, 20f, -2f, -1f, -1.5f },
        { -48f, 3f, 0f, 1f, -0.01f, 0.02f },   // grazing: crosses many cells before it meets the slope
        { 10f, 60f, 12f, 0f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(SlantedRays))]
    public void Rays_in_any_direction_meet_the_terrain_where_its_surface_is(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var terrain = _f.Object("terrain");
        // A plane, y = 0.05 (x + 50), made of cells: every ray's hit is known exactly.
        terrain.AddComponent<TerrainCollider>(t => t.heightField = new Platform.Rendering.HeightField(50, 50, 2f, new Vector3(-50, 0, -50), (x, z) => 0.05f * (x + 50)));
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // Setting origin.Y + t * dir.Y equal to 0.05 * (origin.X + t * dir.X + 50) and solving for
        // t gives this quotient. As dir has unit length, t is a distance and can be compared with
        // hit.distance. The grazing row meets the slope near x = 0.33, y = 2.52, some 48 m from
        // its origin.
        float t = (0.05f * (origin.X + 50) - origin.Y) / (dir.Y - 0.05f * dir.X);
        var expected = origin + dir * t;

        Assert.True(PhysicsWorld.For(Host).Raycast(origin, dir, out var hit));
        Assert.Same(terrain, hit.collider.gameObject);
        Assert.Equal(expected.X, hit.point.X, 0.01f);
        Assert.Equal(expected.Y, hit.point.Y, 0.01f);
        Assert.Equal(expected.Z, hit.point.Z, 0.01f);
        Assert.Equal(t, hit.distance, 0.01f);
        // A reach 5 cm short of the surface must miss, which shows that the length limit holds on
        // terrain too.
        Assert.False(PhysicsWorld.For(Host).Raycast(origin, dir, out _, t - 0.05f));
    }

    [Fact]
    public void The_ground_a_moving_body_heads_for_is_made_ahead_of_it_one_chunk_a_step()
    {
        var terrain = _f.Object("terrain");
        terrain.AddComponent<TerrainCollider>(t => t.heightField = new Platform.Rendering.HeightField(100, 100, 2f, new Vector3(-100, 0, -100), (x, z) => 0f));
        var world = PhysicsWorld.For(Host);
        // Gliding a little above the ground at 30 m/s, so the solver meets only the ground it passes over.
        var crate = Crate(new Vector3(-90, 1.5f, -90), setup: r => { r.useGravity = false; r.velocity = new Vector3(30, 0, 0); });
        // With a frame as long as a fixed step, each RunFrames(1) is one physics step, so the
        // check in the loop counts chunks per step rather than per batch of steps.
        Host.FrameTime = Host.Time.fixedDeltaTime;
        int made = 0;
        for (int step = 0; step < 10; step++)
        {
            Host.RunFrames(1);
            Assert.InRange(world.TerrainChunksMade - made, 0, 1);
            made = world.TerrainChunksMade;
        }
        // A sixth of a second in, the 2.5 s ahead (75 m) are made: the three 32 m chunks along its row, none beside them.
        Assert.True(crate.transform.position.X < -80);
        Assert.Equal(3, made);
    }

    [Fact]
    public void Bodies_rest_on_terrain_anywhere_while_the_solver_holds_only_the_ground_around_them()
    {
        var terrain = _f.Object("terrain");
        var field = new Platform.Rendering.HeightField(100, 100, 2f, new Vector3(-100, 0, -100), (x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
        terrain.AddComponent<TerrainCollider>(t => t.heightField = field);
        var world = PhysicsWorld.For(Host);
        var a = Crate(new Vector3(-80.3f, 8, -70.6f));
        var b = Crate(new Vector3(75.2f, 8, 81.9f));
        Host.RunFor(4);
        foreach (var crate in new[] { a, b })
        {
            var p = crate.transform.position;
            // Height is measured from the terrain directly under the crate's centre. The range is
            // wider than on flat ground because a crate tilted on a slope has its centre more or
            // less than 0.5 above that point.
            Assert.InRange(p.Y - field.SampleHeight(p.X, p.Z), 0.3f, 0.9f);
        }
        int around = world.TerrainCellsInBroadphase;
        Assert.InRange(around, 2, 40);   // of 10,000

        // Carried across the field, a body finds ground at once and the cells it left are given back.
        b.transform.position = new Vector3(0.4f, 8, 0.7f);
        // The crate has had time to settle and may be asleep, so it is woken to make it fall from
        // its new place.
        b.WakeUp();
        Host.RunFor(4);
        var q = b.transform.position;
        Assert.InRange(q.Y - field.SampleHeight(q.X, q.Z), 0.3f, 0.9f);
        // The earlier count is the upper bound: if the cells at the old place were kept, the new
        // ones would come on top of them.
        Assert.InRange(world.TerrainCellsInBroadphase, 2, around);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        Ground().layer = 3;
        var crate = Crate(new Vector3(0, 2, 0));
        crate.gameObject.layer = 4;
        PhysicsWorld.For(Host).IgnoreLayerCollision(3, 4);
        Host.RunFor(1.5);
        // An unhindered fall of 1.5 s covers about 11 m, so passing -2 means the crate went clean
        // through the 1 m thick ground.
        Assert.True(crate.transform.position.Y < -2f);
    }

    [Fact]
    public void Switching_a_collider_off_lets_bodies_fall_through()
    {
        var ground = Ground();
        var crate = Crate(new Vector3(0, 2, 0));
        Host.RunFor(2);
        Assert.True(crate.transform.position.Y > 0.4f);
        ground.GetComponent<BoxCollider>()!.enabled = false;
        // A resting body may have fallen asleep and would then not notice that its support is
        // gone.
        crate.WakeUp();
        Host.RunFor(1.5);
        Assert.True(crate.transform.position.Y < -2f);
    }
    [Fact]
    public void A_crowd_of_bodies_all_collide_while_the_pair_set_grows_and_shrinks_back_to_its_contents()
    {
        Ground();
        var world = PhysicsWorld.For(Host);
        Assert.True(world.BroadphasePairsFitted);
        Host.RunFrames(1);
        // The size with just the ground in the world is the baseline that the set must outgrow and
        // later return to exactly.
        int idle = world.BroadphasePairSlots;
        Assert.InRange(idle, 1, 1024);
        // A tight pile: hundreds of touching pairs at once, more than the idle set holds.
        var crates = new List<Rigidbody>();
        // The 216 crates start 5 cm apart and 5 cm above the ground, so none overlap at first and
        // the pile closes up as it settles. A full 6 x 6 x 6 block has 540 face-to-face
        // neighbours.
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
                for (int z = 0; z < 6; z++)
                    crates.Add(Crate(new Vector3(x * 1.05f, 0.55f + y * 1.05f, z * 1.05f)));
        Host.RunFor(3);
        foreach (var c in crates) Assert.InRange(c.transform.position.Y, 0.4f, 7f);   // none fell through the ground or another crate
        Assert.True(world.BroadphasePairSlots > idle);
        // Only the rigidbodies are disabled; the box colliders stay enabled. That alone must bring
        // the pair set back to its idle size.
        foreach (var c in crates) c.enabled = false;
        Host.RunFrames(2);
        Assert.Equal(idle, world.BroadphasePairSlots);
    }

    [Fact]
    public void Short_rays_from_a_body_meet_what_lies_around_it_as_it_moves_and_as_colliders_come_and_go()
    {
        Ground();
        var world = PhysicsWorld.For(Host);
        // A body hovering over a kerb, with another body beside it: wheel-like rays start under it and end near it.
        var truck = Crate(new Vector3(0, 1.5f, 0), setup: r => r.isKinematic = true);
        var kerb = _f.Object("kerb");
        kerb.transform.position = new Vector3(0.3f, 0.25f, 0.3f);
        kerb.AddComponent<BoxCollider>(b => b.size = new Vector3(0.4f, 0.5f, 0.4f));
        var other = Crate(new Vector3(-1.5f, 0.4f, 0), setup: r => r.isKinematic = true);
        Host.RunFrames(1);

        // The ray starts 5 cm below the truck's underside at 1.0 and leaves out the body it
        // belongs to. A miss gives NaN, which cannot be mistaken for a hit on the ground at height
        // 0.
        float Down(Rigidbody from, float x, float z, float reach = 1.3f) =>
            world.Raycast(new Vector3(x, 0.95f, z), -Vector3.UnitY, out var hit, reach, ignore: from) ? hit.point.Y : float.NaN;
        Assert.Equal(0.5f, Down(truck, 0.3f, 0.3f), 0.01f);   // the static kerb under the body
        Assert.Equal(0.9f, Down(truck, -1.5f, 0), 0.01f);     // another body beside it
        Assert.Equal(0f, Down(truck, -0.3f, -0.3f), 0.01f);   // the ground between them
        // A reach of 0.4 ends at y = 0.55, just above the kerb's top at 0.5.
        Assert.True(float.IsNaN(Down(truck, 0.3f, 0.3f, 0.4f)));

        kerb.GetComponent<BoxCollider>()!.enabled = false;
        // No frame runs between the switch and the ray, so disabling a collider must take effect
        // on rays at once. The re-enabling at the end is checked the same way.
        Assert.Equal(0f, Down(truck, 0.3f, 0.3f), 0.01f);
        // The second body takes the switched-off kerb's place; its centre at 0.2 puts its top at
        // 0.7.
        other.transform.position = new Vector3(0.3f, 0.2f, 0.3f);
        Host.RunFrames(1);
        Assert.Equal(0.7f, Down(truck, 0.3f, 0.3f), 0.01f);
        Assert.Equal(0f, Down(truck, -1.5f, 0), 0.01f);
        // Carried off, the body's rays see what is under it where it now stands.
        truck.transform.position = new Vector3(50, 1.5f, 50);
        Host.RunFrames(1);
        Assert.Equal(0f, Down(truck, 50.3f, 50.3f), 0.01f);
        truck.transform.position = new Vector3(0, 1.5f, 0);
        Host.RunFrames(1);
        Assert.Equal(0.7f, Down(truck, 0.3f, 0.3f), 0.01f);
        // The ray runs from 0.95 down to 0.35. It skips the body's own top at 0.7, the kerb is off
        // and the ground is out of reach, so nothing is left to hit.
        Assert.True(float.IsNaN(Down(other, 0.3f, 0.3f, 0.6f)));   // a body's rays pass through itself
        other.transform.position = new Vector3(-1.5f, 0.4f, 0);
        Host.RunFrames(1);
        Assert.Equal(0f, Down(truck, 0.3f, 0.3f), 0.01f);
        kerb.GetComponent<BoxCollider>()!.enabled = true;
        Assert.Equal(0.5f, Down(truck, 0.3f, 0.3f), 0.01f);
    }
    [Fact]
    public void Rays_meet_a_small_field_laid_over_the_terrain_wherever_it_has_been_moved_to()
    {
        var world = PhysicsWorld.For(Host);
        _f.Object("terrain").AddComponent<TerrainCollider>(t => t.heightField = new Platform.Rendering.HeightField(50, 50, 2f, new Vector3(-50, 0, -50), (x, z) => 0f));
        // A 4 x 4 m patch half a metre up, its corner cell starting at (10, 10): a mud patch over the ground.
        var patch = _f.Object("patch");
        patch.AddComponent<TerrainCollider>(t => t.heightField = new Platform.Rendering.HeightField(2, 2, 2f, new Vector3(10, 0, 10), (x, z) => 0.5f));
        Host.RunFrames(1);

        float Down(float x, float z) => world.Raycast(new Vector3(x, 1.2f, z), -Vector3.UnitY, out var hit, 3f) ? hit.point.Y : float.NaN;
        Assert.Equal(0.5f, Down(10.01f, 10.01f), 0.01f);   // at its very corner
        Assert.Equal(0.5f, Down(13.99f, 12f), 0.01f);      // at its far edge
        // The patch ends at x = 14, so 0.2 m beyond it the ray must fall through to the terrain.
        Assert.Equal(0f, Down(14.2f, 12f), 0.01f);
        // Slanting down onto it from well outside.
        Assert.True(world.Raycast(new Vector3(2, 4.5f, 12), Vector3.Normalize(new Vector3(10, -4, 0)), out var slant, 20f));
        Assert.Same(patch, slant.collider.gameObject);

        // A body's own short rays (a wheel's) see the patch under it too, and the ground beside it.
        var truck = Crate(new Vector3(12, 1.8f, 12), setup: r => r.isKinematic = true);
        Host.RunFrames(1);
        float Wheel(float x, float z) => world.Raycast(new Vector3(x, 1.2f, z), -Vector3.UnitY, out var hit, 1.3f, ignore: truck) ? hit.point.Y : float.NaN;
        Assert.Equal(0.5f, Wheel(12.3f, 12.3f), 0.01f);
        // At z = 9.5 the ray is half a metre outside the patch, which starts at z = 10.
        Assert.Equal(0f, Wheel(10.5f, 9.5f), 0.01f);

        // The object's position adds to the field's own origin, so the patch now covers x from -20
        // to -16, with z unchanged at 10 to 14.
        patch.transform.position = new Vector3(-30, 0, 0);
        Host.RunFrames(1);
        Assert.Equal(0f, Down(12f, 12f), 0.01f);
        Assert.Equal(0.5f, Down(-18f, 12f), 0.01f);
        Assert.Equal(0f, Wheel(12.3f, 12.3f), 0.01f);
        truck.transform.position = new Vector3(-18, 1.8f, 12);
        Host.RunFrames(1);
        Assert.Equal(0.5f, Wheel(-17.7f, 12.3f), 0.01f);
    }
    [Fact]
    public void A_kinematic_body_carried_by_code_pushes_what_it_meets_and_rays_find_it_where_it_is()
    {
        Ground();
        var world = PhysicsWorld.For(Host);
        var crate = Crate(new Vector3(6, 0.5f, 0));
        var pusher = Crate(new Vector3(-4, 0.6f, 0), setup: r => r.isKinematic = true);
        Host.RunFor(3);   // long enough for both to settle and fall asleep
        // One frame per fixed step spreads the movement evenly: each nudge of 0.05 m belongs to
        // one physics step.
        Host.FrameTime = Host.Time.fixedDeltaTime;
        for (int i = 0; i < 240; i++)
        {
            pusher.transform.position += new Vector3(0.05f, 0, 0);   // 3 m/s, moved by code
            Host.RunFrames(1);
        }
        Assert.InRange(pusher.transform.position.X, 7.9f, 8.1f);
        // The pusher travels 12 m to x = 8 and reaches the crate, which began at 6, on the way.
        // The crate can only be beyond 8.4 if contact woke it and kept driving it.
        Assert.True(crate.transform.position.X > 8.4f, $"the crate was left at {crate.transform.position}");
        Assert.True(world.Raycast(new Vector3(8, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(pusher.gameObject, hit.collider.gameObject);
        // The pusher's centre at 0.6 plus half its height gives 1.1, so the ray sees the place
        // code has carried it to.
        Assert.Equal(1.1f, hit.point.Y, 0.01f);
    }
}
