using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;

namespace Game.scenes.world;

/// <summary>
/// An invisible piece of ground that makes tyres feel another surface over part of the terrain (mud, ice): the
/// terrain's own grid points around <c>centre</c>, two centimetres above it where <c>inside</c> holds and sunk
/// below it elsewhere, aligned so that its triangles match the terrain's.
/// </summary>
public static class SurfacePatch
{
    public static void Add(HeightField field, Vector2 centre, float radius, Func<Vector2, bool> inside, SurfaceType type, GameObject on)
    {
        float r = radius + field.cellSize;
        int ix0 = (int)MathF.Floor((centre.X - r - field.origin.X) / field.cellSize), iz0 = (int)MathF.Floor((centre.Y - r - field.origin.Z) / field.cellSize);
        if (((ix0 + iz0) & 1) != 0) ix0--;
        int cellsAcross = (int)MathF.Ceiling(2 * r / field.cellSize) + 1;
        var origin = new Vector3(field.origin.X + ix0 * field.cellSize, 0, field.origin.Z + iz0 * field.cellSize);
        var patch = new HeightField(cellsAcross, cellsAcross, field.cellSize, origin, (x, z) =>
        {
            float h = field.SampleHeight(x, z);
            return inside(new Vector2(x, z)) ? h + 0.02f : h - 0.6f;
        });
        on.AddComponent<TerrainCollider>(t => t.heightField = patch);
        on.AddComponent<Surface>(s => s.type = type);
    }
}
