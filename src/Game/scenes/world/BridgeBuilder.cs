using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.world;

/// <summary>
/// Builds a bridge over a river: a plank deck on two beams and piers, rails on both sides, and the solid boxes
/// the truck drives on and is kept on the deck by. Narrow bridges are timber, with a warning sign before each end;
/// wide ones have steel rails.
/// </summary>
public static class BridgeBuilder
{
    private const float DeckThickness = 0.5f;
    private static readonly Color Concrete = Color.Hex("#A7A39B");

    public static void Build(WorldPlan plan, GroundMap ground, Transform parent)
    {
        foreach (var bridge in plan.bridges) Build(bridge, plan.waterLevel, ground, parent).AddComponent<Surface>(s => s.type = ground.DeckSurface(bridge));
    }

    /// <summary>Warning signs before every single-lane bridge, facing the drivers coming towards it.</summary>
    public static void Signs(WorldPlan plan, IGroundHeight ground, ScatterBuilder scenery)
    {
        var warning = PropKit.WarningSign();
        foreach (var bridge in plan.bridges)
        {
            if (bridge.width > 6f) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                float along = bridge.along + side * (bridge.length * 0.5f + 14f);
                var dir = bridge.track.path.DirectionAt(along) * -side;
                var right = new Vector2(-dir.Y, dir.X);
                var p = bridge.track.path.PointAt(along) + right * (bridge.track.halfWidth + 2.2f);
                scenery.Place(warning, Matrix4x4.CreateRotationY(MathF.Atan2(dir.X, dir.Y) + MathF.PI) * Matrix4x4.CreateTranslation(p.X, ground.HeightAt(p.X, p.Y) - 0.05f, p.Y), Color.white);
            }
        }
    }

    /// <summary>Builds one bridge; answers its deck, the solid the tyres roll on.</summary>
    private static GameObject Build(Bridge bridge, float waterLevel, GroundMap ground, Transform parent)
    {
        var into = new MeshBuilder(61, 0.04f);
        bool narrow = bridge.width < 6f;
        var frame = Matrix4x4.CreateRotationY(bridge.yawDegrees * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(bridge.centre.X, bridge.deckHeight, bridge.centre.Y);
        float L = bridge.length, W = bridge.width;
        var plank = PropKit.Wood; var beam = PropKit.Trunk;
        var rail = narrow ? PropKit.LightWood : PropKit.Steel;

        bool overpass = bridge.ramps > 0;
        if (overpass)
        {
            // An asphalt deck on a concrete girder, one span from abutment to abutment so the street below stays clear.
            into.AddBox(Matrix4x4.CreateScale(W, 0.1f, L) * Matrix4x4.CreateTranslation(0, -0.02f, 0) * frame, RoadBuilder.Asphalt);
            into.AddBox(Matrix4x4.CreateScale(W + 0.4f, 1.1f, L) * Matrix4x4.CreateTranslation(0, -0.62f, 0) * frame, Concrete);
            foreach (float z in new[] { -L / 2 + 1f, L / 2 - 1f })
                into.AddBox(Matrix4x4.CreateScale(W + 0.4f, bridge.deckHeight, 2f) * Matrix4x4.CreateTranslation(0, -bridge.deckHeight / 2 - 0.5f, z) * frame, Concrete.Scaled(0.9f));
        }
        else
        {
            int planks = (int)(L / 1.2f);
            for (int i = 0; i < planks; i++)
                into.AddBox(Matrix4x4.CreateScale(W, 0.22f, L / planks * 0.96f) * Matrix4x4.CreateTranslation(0, -0.11f + 0.03f, -L / 2 + (i + 0.5f) * L / planks) * frame, i % 2 == 0 ? plank : plank.Scaled(0.9f));
            foreach (float x in new[] { -W / 2 + 0.4f, W / 2 - 0.4f })
                into.AddBox(Matrix4x4.CreateScale(0.5f, 0.7f, L) * Matrix4x4.CreateTranslation(x, -0.55f, 0) * frame, beam);
            foreach (float z in new[] { -L / 4, 0f, L / 4 })
                foreach (float x in new[] { -W / 2 + 0.4f, W / 2 - 0.4f })
                {
                    float h = bridge.deckHeight - waterLevel + 3f;
                    into.AddCylinder(Matrix4x4.CreateScale(0.7f, h, 0.7f) * Matrix4x4.CreateTranslation(x, -0.9f - h / 2, z) * frame, narrow ? beam : PropKit.Rock, 8);
                }
        }
        // Rails: posts and two bars on each side.
        int posts = (int)(L / 2.5f);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (W / 2 - 0.1f);
            for (int i = 0; i <= posts; i++)
                into.AddBox(Matrix4x4.CreateScale(0.16f, 1.1f, 0.16f) * Matrix4x4.CreateTranslation(x, 0.55f, -L / 2 + i * L / posts) * frame, narrow ? beam : PropKit.Dark);
            into.AddBox(Matrix4x4.CreateScale(0.12f, 0.14f, L) * Matrix4x4.CreateTranslation(x, 1.05f, 0) * frame, narrow ? rail : PropKit.Red);
            into.AddBox(Matrix4x4.CreateScale(0.1f, 0.12f, L) * Matrix4x4.CreateTranslation(x, 0.6f, 0) * frame, rail);
        }

        var go = MeshRenderer.Create($"Bridge {bridge.track.name}", into.ToMesh("Bridge"), parent).gameObject;
        var deck = new GameObject("Deck", go.transform);
        // The top is the deck height exactly: the ground at both ends is graded to it, so a wheel rolls on and off flush.
        deck.transform.position = new Vector3(bridge.centre.X, bridge.deckHeight, bridge.centre.Y);
        deck.transform.rotation = Transform.Euler(0, bridge.yawDegrees, 0);
        deck.AddComponent<BoxCollider>(b => { b.size = new Vector3(W, DeckThickness, L); b.center = new Vector3(0, -DeckThickness / 2, 0); });
        foreach (float side in new[] { -1f, 1f })
        {
            var railGo = new GameObject("Rail", deck.transform);
            railGo.transform.localPosition = new Vector3(side * (W / 2 + 0.05f), 0.6f, 0);
            railGo.AddComponent<BoxCollider>(b => b.size = new Vector3(0.3f, 1.2f, L));
        }
        if (overpass) Ramps(bridge, ground.field, into, go.transform);
        return deck;
    }

    private const int RampPieces = 16;

    /// <summary>
    /// The ramps up to an overpass's deck, one sloped concrete slab per piece of the eased profile (solid, so the
    /// wheels climb from the level road to the level deck) on a wall down to the ground; the street ribbon rides them.
    /// </summary>
    private static void Ramps(Bridge bridge, HeightField terrain, MeshBuilder into, Transform parent)
    {
        float W = bridge.width;
        const float thick = 0.6f, drawn = 1f;
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < RampPieces; i++)
            {
                float s0 = bridge.along + side * (bridge.length * 0.5f + bridge.ramps * i / RampPieces);
                float s1 = bridge.along + side * (bridge.length * 0.5f + bridge.ramps * (i + 1) / RampPieces);
                var p0 = bridge.track.path.PointAt(s0); var p1 = bridge.track.path.PointAt(s1);
                // The bare terrain: the ground map already stands on the ramps.
                float g0 = terrain.SampleHeight(p0.X, p0.Y), g1 = terrain.SampleHeight(p1.X, p1.Y);
                var a = new Vector3(p0.X, bridge.TopAt(s0, g0), p0.Y); var b = new Vector3(p1.X, bridge.TopAt(s1, g1), p1.Y);
                var d = b - a;
                float len = d.Length(), flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                var rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Atan2(d.Y, flat), 0f);
                var top = (a + b) * 0.5f;
                var slab = new GameObject("Ramp", parent);
                slab.transform.SetPositionAndRotation(top + Vector3.Transform(new Vector3(0, -thick / 2, 0), rotation), rotation);
                slab.AddComponent<BoxCollider>(c => c.size = new Vector3(W, thick, len + 0.05f));
                slab.AddComponent<Surface>(c => c.type = SurfaceType.Asphalt);
                var frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(top);
                into.AddBox(Matrix4x4.CreateScale(W + 0.4f, drawn, len) * Matrix4x4.CreateTranslation(0, -drawn / 2 - 0.02f, 0) * frame, Concrete);
                // The wall below, from the ground up into the slab.
                float wall = MathF.Min(a.Y, b.Y) - 0.3f - MathF.Min(g0, g1);
                if (wall <= 0f) continue;
                var yaw = Matrix4x4.CreateRotationY(MathF.Atan2(d.X, d.Z));
                into.AddBox(Matrix4x4.CreateScale(W + 0.3f, wall, len) * yaw * Matrix4x4.CreateTranslation(top.X, MathF.Min(g0, g1) + wall / 2, top.Z), Concrete.Scaled(0.92f));
            }
    }
}
