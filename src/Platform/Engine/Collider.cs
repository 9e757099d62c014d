namespace Platform.Engine;

/// <summary>
/// A shape of a game object that the physics world knows about. A trigger collider reports entries and exits
/// to the components of its object instead of blocking. Concrete shapes live with the physics world.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
