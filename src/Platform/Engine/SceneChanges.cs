namespace Platform.Engine;

/// <summary>
/// A count of the changes that what is worked out from the objects' arrangement depends on (the UI's layout): objects
/// switched on or off, parented, given or stripped of components, components switched on or off, scales changed.
/// Other layers note their own inputs (a rectangle's anchors). Whoever keeps such a result remembers the count it was
/// made at and works it out again only once the count has moved. Shared by every host: a change anywhere costs at
/// most one extra pass.
/// </summary>
public static class SceneChanges
{
    public static int count => Volatile.Read(ref _count);

    // Hosts of parallel tests share it: an increment lost between threads could hide a change.
    public static void Note() => Interlocked.Increment(ref _count);

    private static int _count;
}
