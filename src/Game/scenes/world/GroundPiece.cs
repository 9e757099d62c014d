using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// An invisible ground collider that carries a surface other than the terrain's (mud, ice, asphalt): the terrain's
/// own grid points over a box, aligned so its triangles match the terrain's, two centimetres above the terrain
/// where <c>inside</c> holds and sunk below it elsewhere, so the wheels meet it exactly there.
/// </summary>
public static class GroundPiece
{
    /// <summary>A piece over the box <paramref name="half"/> metres either side of <paramref name="centre"/>.</summary>
    public static void Add(GameObject on, HeightField field, Vector2 centre, Vector2 half, SurfaceType surface, Func<float, float, bool> inside)
    {
        int ix0 = (int)MathF.Floor((centre.X - half.X - field.origin.X) / field.cellSize), iz0 = (int)MathF.Floor((centre.Y - half.Y - field.origin.Z) / field.cellSize);
        if (((ix0 + iz0) & 1) != 0) ix0--;
        int cellsX = (int)MathF.Ceiling(2 * half.X / field.cellSize) + 1, cellsZ = (int)MathF.Ceiling(2 * half.Y / field.cellSize) + 1;
        var origin = new Vector3(field.origin.X + ix0 * field.cellSize, 0, field.origin.Z + iz0 * field.cellSize);
        var patch = new HeightField(cellsX, cellsZ, field.cellSize, origin, (x, z) =>
        {
            float h = field.SampleHeight(x, z);
            return inside(x, z) ? h + 0.02f : h - 0.6f;
        });
        on.AddComponent<TerrainCollider>(t => t.heightField = patch);
        on.AddComponent<Surface>(s => s.type = surface);
    }
}
