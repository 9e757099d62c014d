using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Casts the real outline of its object's meshes (its children's too: a truck with its trailer, its wheels) on
/// the ground, where the quality allows and the object is near the camera; elsewhere its meshes keep their blobs.
/// </summary>
public sealed class OutlineShadow : Component
{
    /// <summary>Beyond this distance from the camera the outline gives way to blobs.</summary>
    public const float Reach = 70f;

    protected override void OnEnable() => All(Host).Add(this);
    protected override void OnDisable() => RenderWorld.Remove(All(Host), this);

    /// <summary>The casters switched on in a host.</summary>
    public static List<OutlineShadow> All(GameHost host)
    {
        var list = host.GetService<Casters>();
        if (list == null) host.SetService(list = new Casters());
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the visible renderers under this object.</summary>
    public void Collect(List<MeshRenderer> into)
    {
        into.Clear();
        Walk(transform, into);
    }

    private static void Walk(Transform t, List<MeshRenderer> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<MeshRenderer>() is { visible: true, mesh: not null, enabled: true } r) into.Add(r);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into);
    }

    public sealed class Casters : List<OutlineShadow>;
}
