using Platform.Rendering;
using Raylib_cs;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Keeps each mesh on the GPU once: a vertex array per piece of at most 65,535 vertices (16-bit indices) with
/// positions and 8-bit colours. Re-uploads when a mesh's version changes. Uploads the meshes of the world's
/// renderers ahead of their first draw (<see cref="UploadAhead"/>), so a mesh first seen in play costs no upload, and
/// frees a mesh only once no renderer holds it and nobody drew it for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;
    // Long enough to keep what a load prepared ahead of its first draw (a rig built for the time a cut scene plays).
    private const int EvictAfterFrames = 1800;
    private const int EvictionCheckFrames = 120;

    internal readonly record struct Piece(uint vao, uint positions, uint colors, uint indices, int indexCount);

    private sealed class Entry
    {
        public int version;
        public int lastUsed;
        public Piece[] pieces = Array.Empty<Piece>();
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private readonly HashSet<Mesh> _held = new(ReferenceEqualityComparer.Instance);
    private int _frame, _aheadCursor;

    /// <summary>How many meshes are on the GPU (tests read it).</summary>
    public int count => _entries.Count;

    /// <summary>Whether the last <see cref="UploadAhead"/> ran out of time before every renderer's meshes were up.</summary>
    public bool uploadsPending { get; private set; }

    /// <summary>Whether <paramref name="mesh"/> is on the GPU at its current version.</summary>
    public bool Holds(Mesh mesh) => _entries.TryGetValue(mesh, out var e) && e.version == mesh.version;

    public Piece[] Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = mesh.version - 1 };
            _entries[mesh] = e;
        }
        if (e.version != mesh.version)
        {
            Free(e);
            e.pieces = Upload(mesh);
            e.version = mesh.version;
        }
        e.lastUsed = _frame;
        return e.pieces;
    }

    /// <summary>Draws uploaded pieces with the current shader; the number of triangles sent.</summary>
    public static int Draw(Piece[] pieces)
    {
        int triangles = 0;
        foreach (var piece in pieces)
        {
            Rlgl.EnableVertexArray(piece.vao);
            Rlgl.DrawVertexArrayElements(0, piece.indexCount, null);
            triangles += piece.indexCount / 3;
        }
        return triangles;
    }

    /// <summary>
    /// Uploads the meshes (and the far meshes) of enabled renderers that are not on the GPU yet, for at most
    /// <paramref name="budgetMs"/> this frame, going on next frame where it stopped. Meshes already uploaded are left
    /// to <see cref="Get"/> (one that changes every frame is uploaded only when drawn).
    /// </summary>
    public void UploadAhead(IReadOnlyList<MeshRenderer> renderers, double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int n = 0; n < renderers.Count; n++)
        {
            if (_aheadCursor >= renderers.Count) _aheadCursor = 0;
            var r = renderers[_aheadCursor++];
            bool uploaded = UploadIfNew(r.mesh) | UploadIfNew(r.lodMesh);
            if (uploaded && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
            {
                uploadsPending = n < renderers.Count - 1;
                return;
            }
        }
        uploadsPending = false;
    }

    private bool UploadIfNew(Mesh? mesh)
    {
        if (mesh == null || _entries.ContainsKey(mesh)) return false;
        _entries[mesh] = new Entry { version = mesh.version, lastUsed = _frame, pieces = Upload(mesh) };
        return true;
    }

    /// <summary>
    /// Called once a frame with the world's renderers; now and then drops the meshes that no renderer holds and that
    /// nobody drew for a while (scenes that were unloaded). A mesh a renderer holds stays, seen or not.
    /// </summary>
    public void EndFrame(IReadOnlyList<MeshRenderer> renderers)
    {
        if (++_frame % EvictionCheckFrames != 0) return;
        _held.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].mesh is { } m) _held.Add(m);
            if (renderers[i].lodMesh is { } far) _held.Add(far);
        }
        foreach (var (mesh, e) in _entries)
            if (_frame - e.lastUsed > EvictAfterFrames && !_held.Contains(mesh)) _evict.Add(mesh);
        foreach (var m in _evict)
        {
            Free(_entries[m]);
            _entries.Remove(m);
        }
        _evict.Clear();
        _held.Clear();
    }

    private static Piece[] Upload(Mesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0) return Array.Empty<Piece>();
        if (mesh.vertexCount <= Mesh.MaxVerticesPerPiece)
        {
            var idx = new ushort[mesh.triangles.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)mesh.triangles[i];
            return new[] { UploadPiece(mesh.vertices, mesh.colors, idx) };
        }
        return Split(mesh);
    }

    /// <summary>Cuts a large mesh into pieces that each index fewer than 65,536 vertices.</summary>
    private static Piece[] Split(Mesh mesh)
    {
        var pieces = new List<Piece>();
        var map = new Dictionary<int, ushort>();
        var pos = new List<System.Numerics.Vector3>();
        var col = new List<Engine.Color>();
        var idx = new List<ushort>();
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (pos.Count + 3 > Mesh.MaxVerticesPerPiece)
            {
                pieces.Add(UploadPiece(pos.ToArray(), col.ToArray(), idx.ToArray()));
                map.Clear(); pos.Clear(); col.Clear(); idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = t[i + k];
                if (!map.TryGetValue(v, out var local))
                {
                    local = (ushort)pos.Count;
                    map[v] = local;
                    pos.Add(mesh.vertices[v]);
                    col.Add(mesh.colors[v]);
                }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) pieces.Add(UploadPiece(pos.ToArray(), col.ToArray(), idx.ToArray()));
        return pieces.ToArray();
    }

    private static Piece UploadPiece(System.Numerics.Vector3[] positions, Engine.Color[] colors, ushort[] indices)
    {
        var bytes = new byte[colors.Length * 4];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            bytes[i * 4] = ToByte(c.r); bytes[i * 4 + 1] = ToByte(c.g); bytes[i * 4 + 2] = ToByte(c.b); bytes[i * 4 + 3] = ToByte(c.a);
        }
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vp, vc, vi;
        fixed (System.Numerics.Vector3* p = positions) vp = Rlgl.LoadVertexBuffer(p, positions.Length * 12, false);
        Rlgl.SetVertexAttribute(0, 3, RlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (byte* c = bytes) vc = Rlgl.LoadVertexBuffer(c, bytes.Length, false);
        Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* i = indices) vi = Rlgl.LoadVertexBufferElement(i, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        return new Piece(vao, vp, vc, vi, indices.Length);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Free(Entry e)
    {
        foreach (var p in e.pieces)
        {
            Rlgl.UnloadVertexBuffer(p.positions);
            Rlgl.UnloadVertexBuffer(p.colors);
            Rlgl.UnloadVertexBuffer(p.indices);
            Rlgl.UnloadVertexArray(p.vao);
        }
        e.pieces = Array.Empty<Piece>();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
