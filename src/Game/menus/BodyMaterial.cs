using Platform.Engine;
using Platform.Rendering;

namespace Game.menus;

/// <summary>A named paint with a main colour ("_MainColor"); renderers that carry it through <see cref="BodyPaint"/> show its colour.</summary>
public sealed class Material(string name, Color color)
{
    public const string MainColor = "_MainColor";

    public string name { get; } = name;
    private Color _color = color;
    public int version { get; private set; }

    public Color color
    {
        get => _color;
        set { _color = value; version++; }
    }

    public void SetColor(string property, Color value)
    {
        if (property == MainColor) color = value;
    }

    public Color GetColor(string property) => property == MainColor ? _color : Color.white;
}

/// <summary>Tints the mesh renderer on its object with its material's colour whenever the colour changes.</summary>
public sealed class BodyPaint : Component
{
    public Material? material;
    private MeshRenderer? _renderer;
    private int _shown = -1;
    private Material? _shownMaterial;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (material == null || _renderer == null || (material == _shownMaterial && material.version == _shown)) return;
        _renderer.tint = material.color;
        _shown = material.version;
        _shownMaterial = material;
    }
}

/// <summary>
/// The body paints used in play, one per truck and one per trailer, for the life of the process. The showroom copies
/// a confirmed colour into them; the level scenes paint the driven vehicle with them.
/// </summary>
public sealed class VehicleMaterials
{
    private readonly Dictionary<int, Material> _trucks = new(), _trailers = new();

    public static VehicleMaterials Of(GameHost host)
    {
        var m = host.GetService<VehicleMaterials>();
        if (m == null) host.SetService(m = new VehicleMaterials());
        return m;
    }

    public static VehicleMaterials Current => Of(GameHost.Current);

    /// <summary>The play body paint of truck <paramref name="index"/>, first coloured as the catalogue says.</summary>
    public Material Truck(int index) => Get(_trucks, index, "TruckBody", () => CatalogColor(VehicleCatalog.Shipped.trucks, index, e => e.model.cabColor));

    public Material Trailer(int index) => Get(_trailers, index, "TrailerBody", () => CatalogColor(VehicleCatalog.Shipped.trailers, index, e => e.model.bodyColor));

    private static Material Get(Dictionary<int, Material> into, int index, string name, Func<Color> initial)
    {
        if (!into.TryGetValue(index, out var m)) into[index] = m = new Material(name + index, initial());
        return m;
    }

    private static Color CatalogColor<T>(List<T> list, int index, Func<T, string> pick) =>
        index >= 0 && index < list.Count ? Color.Hex(pick(list[index])) : Color.white;
}
