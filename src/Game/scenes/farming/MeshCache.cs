using Platform.Rendering;

namespace Game.scenes.farming;

/// <summary>The farm's meshes built once each by key and shared by every object that shows them.</summary>
public static class MeshCache
{
    private static readonly Dictionary<string, Mesh> Meshes = new();

    public static Mesh Get(string key, Action<MeshBuilder> build, float variation = 0.04f)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder(key.Length * 7 + 3, variation);
            build(b);
            return Meshes[key] = b.ToMesh(key);
        }
    }
}
