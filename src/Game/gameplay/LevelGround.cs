using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Game.gameplay;

/// <summary>Ground heights for placing level objects: the environment's height function, else a ray cast down.</summary>
public static class LevelGround
{
    public static float HeightAt(GameHost host, float x, float z)
    {
        if (RenderSettings.Of(host).groundHeight is { } h) return h(x, z);
        return Physics.Raycast(new Vector3(x, 300f, z), -Vector3.UnitY, out var hit, 600f) ? hit.point.Y : 0f;
    }
}

/// <summary>Puts its object on the ground (plus <see cref="lift"/>) whenever it is switched on.</summary>
public sealed class SnapToGround : Component
{
    public float lift;

    protected override void OnEnable()
    {
        var p = transform.position;
        transform.position = p with { Y = LevelGround.HeightAt(Host, p.X, p.Z) + lift };
    }
}

/// <summary>A coin or a star to pick up on the way: counts once, then disappears.</summary>
public sealed class PickUp : Component
{
    public bool isStar;
    public int coins = 10;

    /// <summary>The spinning look; the trigger itself stays put so the physics world need not move it.</summary>
    public Transform? visual;

    protected override void Update() => visual?.Rotate(new Vector3(0, 120f * Time.deltaTime, 0));

    protected override void OnTriggerEnter(Collider other)
    {
        if (!FinishPoint.IsPlayerRoot(other) || HVN_GameController.instance is not { } gc) return;
        if (isStar) gc.OnStarCatched();
        else gc.OnCoinPicked(coins);
        gameObject.SetActive(false);
    }
}
