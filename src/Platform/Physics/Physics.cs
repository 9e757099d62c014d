/*
 * Forwards static calls to the physics world of whichever host is current, and holds no state
 * itself.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>Physics queries and settings of the current host's world.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each use, so a change of GameHost.Current redirects the next call.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.For(GameHost.Current);

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers) => World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Pass a mask by name: a bare third argument of 1 &lt;&lt; 8 converts to float and becomes a
    /// maxDistance of 256, with the default layers still applied.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers) => World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Takes layer numbers, not masks.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
}
