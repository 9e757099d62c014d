using System.Reflection;
using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// Keeps the broadphase's set of candidate pairs sized to what it holds. Jitter walks every slot of that set each
/// step and never sizes it below 16,384 slots, while a level holds a few dozen pairs at a time (a rig over the
/// ground around it, a car or two passing): the walk of empty slots was the dearest part of a step. Jitter still
/// grows the set as it fills; this only shrinks it back once it is mostly empty. Where the set cannot be reached
/// (another version of the library), nothing changes but the speed.
/// </summary>
internal sealed class BroadphasePairs
{
    // Fewest slots kept: Jitter grows the set at half full, so up to half of this many pairs fit without a resize.
    private const int FewestSlots = 256;
    // Slots kept per pair after a shrink: a quarter full, well short of Jitter's growth at half full.
    private const int SlotsPerPair = 4;

    private readonly DynamicTree _tree;
    private readonly Action<int>? _resize;

    public BroadphasePairs(DynamicTree tree)
    {
        _tree = tree;
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        var resize = set?.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
        if (resize != null) _resize = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), set, resize);
    }

    /// <summary>Whether the set can be resized here (false only with a library this was not written for).</summary>
    public bool CanResize => _resize != null;

    /// <summary>Slots the broadphase walks each step.</summary>
    public int Slots => _tree.HashSetInfo.TotalSize;

    /// <summary>Shrinks the set when an eighth or less of it is in use.</summary>
    public void Fit()
    {
        if (_resize == null) return;
        var (slots, count) = _tree.HashSetInfo;
        if (slots <= FewestSlots || count * 8 > slots) return;
        int wanted = FewestSlots;
        while (wanted < count * SlotsPerPair) wanted *= 2;
        if (wanted < slots) _resize(wanted);
    }
}
