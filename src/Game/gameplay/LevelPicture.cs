using Platform.Engine;

namespace Game.gameplay;

/// <summary>A picture drawn in code under this object; the scene supplies the painter for each picture key.</summary>
public sealed class LevelPicture : Component
{
    /// <summary>Rebuilds the picture's children for a key.</summary>
    public Action<LevelPicture, string>? painter;

    public string shown { get; private set; } = "";

    public void Show(string key)
    {
        if (key == shown && transform.childCount > 0) return;
        shown = key;
        foreach (var c in transform.children.ToArray()) Destroy(c.gameObject);
        painter?.Invoke(this, key);
    }
}
