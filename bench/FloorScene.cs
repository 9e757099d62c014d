using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Platform.Engine.Color;
using Mesh = Platform.Rendering.Mesh;

namespace Bench;

/// <summary>
/// The floor the window benchmarks are read against: a plain raylib program that draws a level's worth of
/// triangles (rolling terrain in chunks and scattered boxes, about 40k triangles in 72 draws) through the game's own
/// lit, fogged shader with a moving camera, under a sky gradient: the cheapest way to draw such a scene here. It runs
/// in its own process (<c>--floor start</c> prints when its first frame is shown, <c>--floor N</c> measures N frames)
/// and prints the lines the game prints, so both are read the same way.
/// </summary>
public static class FloorScene
{
    public const string Argument = "--floor";
    private const int WarmupFrames = 30;
    private const int Cells = 128, ChunkCells = 16, BoxBatches = 8, BoxesPerBatch = 80;
    private const float CellSize = 2.5f;
    private static readonly EColor Fog = EColor.Hex("#C9D6DF"), SkyTop = EColor.Hex("#6F9FCB");

    /// <summary>Runs the floor as the arguments after <see cref="Argument"/> ask; the process's exit code.</summary>
    public static int Run(string[] args)
    {
        bool start = args is [_, "start"];
        int frames = args.Length == 2 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) ? n : 0;
        if (!start && frames <= 0)
        {
            Console.Error.WriteLine($"usage: {Argument} start | {Argument} FRAMES");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitWindow(1280, 720, "floor");
        var shader = new LitShader();
        var cache = new GpuMeshCache();
        var meshes = Build();
        var report = new FrameTimeReport(frames);
        var meter = new FrameTimeReport.Meter();
        long triangles = 0;
        for (int frame = 0; start ? frame < 1 : report.count < frames; frame++)
        {
            meter.Start();
            triangles = Draw(frame, meshes, shader, cache);
            var (ms, allocated, collections) = meter.Stop();
            if (start) Console.WriteLine(FormattableString.Invariant($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after launch."));
            else if (frame >= WarmupFrames) report.Add(ms, 0, allocated, false, collections, triangles, meshes.Count, 1f);
        }
        foreach (var line in report.Lines("1280x720, the floor", null)) Console.WriteLine(line);
        cache.Dispose();
        shader.Dispose();
        RL.CloseWindow();
        return 0;
    }

    /// <summary>One frame: the sky, then every mesh through the lit shader; the triangles sent.</summary>
    private static long Draw(int frame, List<Mesh> meshes, LitShader shader, GpuMeshCache cache)
    {
        // The camera circles the middle of the terrain a little above the ground, looking ahead, as a chase camera does.
        float angle = frame * 0.004f, radius = 90f, middle = Cells * CellSize / 2;
        var eye = new Vector3(middle + MathF.Cos(angle) * radius, 0, middle + MathF.Sin(angle) * radius);
        eye.Y = Height(eye.X, eye.Z) + 6f;
        var ahead = eye + new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)) * 20f;
        ahead.Y = Height(ahead.X, ahead.Z) + 1f;
        var view = Matrix4x4.CreateLookAt(eye, ahead, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(58f * MathF.PI / 180f, 1280f / 720f, 0.3f, 320f);
        var viewProjection = view * projection;

        RL.BeginDrawing();
        RL.ClearBackground(SceneRenderer.ToRl(Fog));
        RL.DrawRectangleGradientV(0, 0, 1280, 300, SceneRenderer.ToRl(SkyTop), SceneRenderer.ToRl(Fog));
        RL.BeginMode3D(new Camera3D(eye, ahead, Vector3.UnitY, 58f, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        shader.Begin();
        shader.SetFrame(eye, Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.3f)), new Vector3(1f, 0.93f, 0.8f) * 0.85f, new Vector3(0.45f, 0.5f, 0.6f) * 0.6f,
            new Vector3(Fog.r, Fog.g, Fog.b), new Vector2(60f, 300f), frame / 60f);
        shader.SetLights(Array.Empty<Platform.Rendering.Light>());
        long triangles = 0;
        foreach (var mesh in meshes)
        {
            shader.SetObject(Matrix4x4.Identity, viewProjection, Vector4.One, false, Platform.Rendering.SurfaceFinish.Matte);
            triangles += GpuMeshCache.Draw(cache.Get(mesh));
        }
        Rlgl.DisableVertexArray();
        shader.End();
        RL.EndMode3D();
        RL.EndDrawing();
        return triangles;
    }

    private static float Height(float x, float z) =>
        6f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f) + 2f * MathF.Sin(x * 0.11f + z * 0.07f);

    /// <summary>The terrain's chunks, then the boxes in a few merged batches.</summary>
    private static List<Mesh> Build()
    {
        var meshes = new List<Mesh>();
        for (int cz = 0; cz < Cells / ChunkCells; cz++)
            for (int cx = 0; cx < Cells / ChunkCells; cx++)
                meshes.Add(Chunk(cx * ChunkCells, cz * ChunkCells));
        var random = new Random(7);
        for (int b = 0; b < BoxBatches; b++)
        {
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            for (int i = 0; i < BoxesPerBatch; i++)
            {
                float x = random.NextSingle() * Cells * CellSize, z = random.NextSingle() * Cells * CellSize;
                Box(new Vector3(x, Height(x, z), z), 0.8f + random.NextSingle() * 2f, 2f + random.NextSingle() * 8f, vertices, triangles);
            }
            meshes.Add(new Mesh("boxes", [.. vertices], [.. vertices.Select(v => EColor.Lerp(EColor.Hex("#3F5E34"), EColor.Hex("#6B5A45"), v.Y * 0.05f))], [.. triangles]));
        }
        return meshes;
    }

    private static Mesh Chunk(int x0, int z0)
    {
        const int side = ChunkCells + 1;
        var vertices = new Vector3[side * side];
        var colors = new EColor[vertices.Length];
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                float wx = (x0 + x) * CellSize, wz = (z0 + z) * CellSize, y = Height(wx, wz);
                vertices[z * side + x] = new Vector3(wx, y, wz);
                colors[z * side + x] = EColor.Lerp(EColor.Hex("#5C7F3A"), EColor.Hex("#8C8A5A"), (y + 8f) / 16f);
            }
        var triangles = new List<int>(ChunkCells * ChunkCells * 6);
        for (int z = 0; z < ChunkCells; z++)
            for (int x = 0; x < ChunkCells; x++)
            {
                int a = z * side + x, b = a + 1, c = a + side, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh("terrain chunk", vertices, colors, [.. triangles]);
    }

    /// <summary>A box standing on <paramref name="foot"/>, its faces wound outwards.</summary>
    private static void Box(Vector3 foot, float half, float height, List<Vector3> vertices, List<int> triangles)
    {
        int first = vertices.Count;
        for (int i = 0; i < 8; i++)
            vertices.Add(foot + new Vector3((i & 1) == 0 ? -half : half, (i & 4) == 0 ? -0.5f : height, (i & 2) == 0 ? -half : half));
        int[] faces = [0, 5, 1, 0, 4, 5, 1, 7, 3, 1, 5, 7, 3, 6, 2, 3, 7, 6, 2, 4, 0, 2, 6, 4, 4, 7, 5, 4, 6, 7, 0, 3, 2, 0, 1, 3];
        foreach (int f in faces) triangles.Add(first + f);
    }
}
