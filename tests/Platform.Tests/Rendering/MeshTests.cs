/*
 * Checks generated geometry: primitive solids, mesh building under a transform, terrain chunks,
 * static batches and transformed bounds. There is no scene or host; each test builds its meshes
 * directly and inspects triangles, vertices, colours and bounds. Facing is judged by the dot
 * product of a triangle's normal with a vector from a point inside the shape, and counts are
 * worked out from the cells, segments or copies requested.
 */
using System.Numerics;
using Platform.Rendering;
using Color = Platform.Engine.Color;

namespace Platform.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Solids => new() { "Box", "Cylinder", "Cone", "Sphere", "Ramp" };

    /// <summary>
    /// Names without an arm of their own fall through to the ramp, so a solid added to the list
    /// needs an arm here or the ramp is tested twice.
    /// </summary>
    private static Mesh Solid(string name) => name switch
    {
        "Box" => Primitives.Box(Color.white),
        "Cylinder" => Primitives.Cylinder(Color.white),
        "Cone" => Primitives.Cone(Color.white),
        "Sphere" => Primitives.Sphere(Color.white),
        _ => Primitives.Ramp(Color.white),
    };

    [Theory, MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_points_outwards(string name)
    {
        var mesh = Solid(name);
        // The ramp's slope passes through its box centre, so judge it from a point inside its solid part.
        var centre = name == "Ramp" ? new Vector3(0, -0.25f, 0.25f) : mesh.bounds.center;
        // Four triangles are the fewest that can close a solid, and the check keeps an empty mesh
        // from passing the loop untested.
        Assert.True(mesh.triangleCount >= 4);
        for (int t = 0; t < mesh.triangleCount; t++)
        {
            var a = mesh.vertices[mesh.triangles[t * 3]];
            var b = mesh.vertices[mesh.triangles[t * 3 + 1]];
            var c = mesh.vertices[mesh.triangles[t * 3 + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-10f) continue; // the ramp's closed-off end
            // The cross product follows the winding order; it points outwards when it agrees with
            // the line from the inner point to the triangle's centroid.
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3 - centre) > 0, $"{name} triangle {t} faces inwards");
        }
        Assert.Equal(1f, mesh.bounds.size.X, 4);
        Assert.Equal(1f, mesh.bounds.size.Y, 4);
        Assert.InRange(mesh.bounds.size.Z, 0.9f, 1.0001f); // a ring of segments falls just short of the full circle
    }

    [Fact]
    public void A_plane_faces_up_everywhere()
    {
        var plane = Primitives.Plane(Color.white, cells: 4);
        // Four cells along each side make 16 squares of two triangles.
        Assert.Equal(32, plane.triangleCount);
        Assert.All(plane.normals, n => Assert.Equal(1f, n.Y, 5));
    }

    [Fact]
    public void A_mirroring_matrix_keeps_faces_outward_and_tints_colours()
    {
        var b = new MeshBuilder(variation: 0);
        // The negative X scale reverses the winding, so without a correction the faces would turn
        // inwards. System.Numerics applies the left matrix first, which leaves the box centred on
        // (10, 0, 0). Colours multiply per channel: red 0.5 * 1 and green 1 * 0.5.
        b.AddMesh(Primitives.Box(new Color(0.5f, 1f, 1f)), Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(10, 0, 0), new Color(1f, 0.5f, 1f));
        var mesh = b.ToMesh("mirrored");
        for (int t = 0; t < mesh.triangleCount; t++)
        {
            var a = mesh.vertices[mesh.triangles[t * 3]];
            Assert.True(Vector3.Dot(mesh.FaceNormal(t), a - new Vector3(10, 0, 0)) > 0);
        }
        Assert.All(mesh.colors, c => { Assert.InRange(c.r, 0.45f, 0.55f); Assert.InRange(c.g, 0.45f, 0.55f); });
    }

    [Fact]
    public void Faces_vary_slightly_in_brightness_and_the_same_seed_repeats_them()
    {
        var one = Primitives.Box(Color.Hex("#6BA34A"), seed: 3);
        var two = Primitives.Box(Color.Hex("#6BA34A"), seed: 3);
        Assert.Equal(one.colors, two.colors);
        var greens = one.colors.Select(c => c.g).Distinct().ToList();
        Assert.True(greens.Count > 1);
        // The hex green A3 is 163 / 255, about 0.64, and faces may stray 5 % to either side of it.
        Assert.All(greens, g => Assert.InRange(g, 0.64f * 0.95f, 0.64f * 1.05f));
    }

    [Fact]
    public void Terrain_chunks_share_vertices_fit_the_index_format_and_match_the_sampled_height()
    {
        var field = new HeightField(50, 30, 2f, new Vector3(-50, 1, -30), (x, z) => MathF.Sin(x * 0.1f) * 3 + z * 0.05f);
        var chunks = TerrainMesher.BuildChunks(field, 16, (p, n) => Color.white);
        // Fifty cells in chunks of 16 need four along x, and thirty need two along z; the last
        // ones are partly filled.
        Assert.Equal(4 * 2, chunks.Count);
        Assert.Equal(50 * 30 * 2, chunks.Sum(c => c.triangleCount));
        var first = chunks[0];
        // Sixteen cells have 17 points to a side, so this count holds only if neighbouring
        // triangles share their vertices.
        Assert.Equal(17 * 17, first.vertexCount);
        for (int t = 0; t < first.triangleCount; t++) Assert.True(first.FaceNormal(t).Y > 0);
        // A point inside any triangle lies on its plane: the sampled height follows the mesh, not a smoothed surface.
        foreach (var chunk in chunks)
            for (int t = 0; t < chunk.triangleCount; t += 7)
            {
                var a = chunk.vertices[chunk.triangles[t * 3]];
                var b = chunk.vertices[chunk.triangles[t * 3 + 1]];
                var c = chunk.vertices[chunk.triangles[t * 3 + 2]];
                var inside = (a + b + c) / 3;
                Assert.Equal(inside.Y, field.SampleHeight(inside.X, inside.Z), 3);
            }
        // At the field's first corner the function gives sin(-5) * 3 - 1.5, and the origin's Y
        // lifts it by 1.
        Assert.Equal(1f + MathF.Sin(-5f) * 3 - 1.5f, field.SampleHeight(-50, -30), 3);
    }

    [Fact]
    public void A_coarse_chunk_takes_every_step_th_point_and_hangs_an_outward_skirt()
    {
        var field = new HeightField(20, 20, 2f, Vector3.Zero, (x, z) => MathF.Sin(x * 0.2f) * 2);
        var coarse = TerrainMesher.BuildChunks(field, 20, (p, n) => Color.white, step: 4, skirt: 1f).Single();
        // Step 4 turns 20 cells into 5 to a side: 50 triangles on top, and two for each of the 5
        // segments along the 4 edges, 40 in the skirt.
        int top = 5 * 5 * 2, walls = 4 * 5 * 2;
        Assert.Equal(top + walls, coarse.triangleCount);
        var centre = new Vector3(20, 0, 20);
        for (int t = 0; t < coarse.triangleCount; t++)
        {
            var n = coarse.FaceNormal(t);
            // The loop relies on surface triangles coming before skirt ones in the index list.
            // Skirt faces must be vertical and point away from the field's middle.
            if (t < top) Assert.True(n.Y > 0);
            else Assert.True(Vector3.Dot(n, coarse.vertices[coarse.triangles[t * 3]] - centre) > 0 && MathF.Abs(n.Y) < 1e-3f, $"skirt {t - top} faces inwards");
        }
        // The first 36 vertices are the 6 x 6 surface points. Height depends on x alone, so the
        // lowest one also occurs on the edge, and the skirt hangs 1 m below it.
        Assert.Equal(-1f + MathF.Min(0, coarse.vertices.Take(36).Min(v => v.Y)), coarse.bounds.min.Y, 3);
    }

    [Fact]
    public void A_static_batch_welds_corners_groups_by_cell_and_splits_at_the_vertex_limit()
    {
        var cone = Primitives.Cone(Color.white, segments: 8);
        var batch = new StaticBatch();
        for (int i = 0; i < 15000; i++)
        {
            int n = i / 2;
            // Odd and even copies go to two clumps 1000 m apart, each about 400 m by 75 m. The
            // integer division n / 200 starts a new row after every 200 cones.
            batch.Add(cone, Matrix4x4.CreateTranslation((i % 2) * 1000 + n % 200 * 2f, 0, n / 200 * 2f));
        }
        var meshes = batch.Build("Forest", cellSize: 1000f);
        Assert.Equal(15000 * cone.triangleCount, meshes.Sum(m => m.triangleCount));
        Assert.Equal(15000 * 10, meshes.Sum(m => m.vertexCount)); // apex, ring of 8 and base centre
        Assert.All(meshes, m => Assert.True(m.vertexCount <= Mesh.MaxVerticesPerPiece));
        // A clump is about 400 m wide, so a piece holding cones from both would be far wider than
        // this limit.
        Assert.All(meshes, m => Assert.True(m.bounds.size.X < 500f, "a batch mixes cells"));
        // Each clump has 7500 cones of 10 vertices. Those 75,000 exceed what one piece may hold,
        // so both clumps split in two.
        Assert.Equal(4, meshes.Count);
    }

    [Fact]
    public void Transformed_bounds_enclose_the_rotated_box()
    {
        var box = new Bounds(new Vector3(-1, -1, -1), new Vector3(1, 1, 1));
        // Turned by 45 degrees, the square's corners point along the axes, so the half width grows
        // from 1 to the square root of 2 while the height stays. The rotation comes first, so the
        // centre simply moves to x = 5.
        var moved = box.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(5f, moved.center.X, 4);
        Assert.Equal(MathF.Sqrt(2), moved.extents.X, 4);
        Assert.Equal(1f, moved.extents.Y, 4);
    }
}
