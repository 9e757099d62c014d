using System.Numerics;

namespace Platform.UI;

/// <summary>Inner margins of a layout group, in reference pixels.</summary>
public readonly record struct Padding(float left, float right, float top, float bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Places the active children in a row or a column in their order, each at its own size, with spacing and padding;
/// the children's anchors and positions are set by the group. With <see cref="fitContent"/> the group's own size along
/// the row or column grows to hold them (the content of a scrolling strip).
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private float _spacing = 16f;
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.MiddleCenter;
    private bool _fitContent;

    public float spacing { get => _spacing; set => RectTransform.Set(ref _spacing, value); }
    public Padding padding { get => _padding; set => RectTransform.Set(ref _padding, value); }
    /// <summary>Where the children sit across the row (or column), and where the row sits when it is shorter.</summary>
    public TextAnchor childAlignment { get => _childAlignment; set => RectTransform.Set(ref _childAlignment, value); }
    public bool fitContent { get => _fitContent; set => RectTransform.Set(ref _fitContent, value); }

    protected abstract bool isHorizontal { get; }

    /// <summary>With <see cref="fitContent"/>, sizes the group along its axis to hold the children; run before it is placed.</summary>
    internal void FitContent(RectTransform self, List<RectTransform> children)
    {
        if (!fitContent) return;
        float length = ContentLength(children);
        var sd = self.sizeDelta;
        if (isHorizontal) sd.X = length + padding.left + padding.right; else sd.Y = length + padding.top + padding.bottom;
        self.sizeDelta = sd;
    }

    private float ContentLength(List<RectTransform> children)
    {
        int axis = isHorizontal ? 0 : 1;
        float total = 0;
        foreach (var c in children) total += Along(c.sizeDelta, axis);  // List's own enumerator: no allocation
        return children.Count == 0 ? 0 : total + spacing * (children.Count - 1);
    }

    /// <summary>Places the children inside the group's rectangle; run by the layout pass after the group is placed.</summary>
    internal void Arrange(RectTransform self, List<RectTransform> children)
    {
        if (children.Count == 0) return;
        int axis = isHorizontal ? 0 : 1;
        float total = ContentLength(children);
        float padStart = isHorizontal ? padding.left : padding.top;
        float padEnd = isHorizontal ? padding.right : padding.bottom;
        var size = self.localSize;
        int column = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float free = Along(size, axis) - padStart - padEnd - total;
        float mainAlign = isHorizontal ? column * 0.5f : row * 0.5f;
        float cursor = padStart + MathF.Max(0, free) * mainAlign;
        // Cross axis: fraction from the start side (left for columns, top for rows).
        float crossAlign = isHorizontal ? row * 0.5f : column * 0.5f;
        foreach (var c in children)
        {
            float len = Along(c.sizeDelta, axis);
            if (isHorizontal)
            {
                float crossFree = size.Y - padding.top - padding.bottom - c.sizeDelta.Y;
                float yFromTop = padding.top + crossFree * crossAlign;
                c.anchorMin = c.anchorMax = new Vector2(0, 1);
                c.pivot = new Vector2(0, 1);
                c.anchoredPosition = new Vector2(cursor, -yFromTop);
            }
            else
            {
                float crossFree = size.X - padding.left - padding.right - c.sizeDelta.X;
                float x = padding.left + crossFree * crossAlign;
                c.anchorMin = c.anchorMax = new Vector2(0, 1);
                c.pivot = new Vector2(0, 1);
                c.anchoredPosition = new Vector2(x, -cursor);
            }
            cursor += len + spacing;
        }
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool isHorizontal => true;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool isHorizontal => false;
}
