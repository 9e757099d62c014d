using Platform.Engine;

namespace Game.services;

/// <summary>
/// State that the services keep once per process (shared instances, static flags). It lives on the running host,
/// so a process with one game has one copy and every headless test starts from a fresh one.
/// </summary>
internal static class HostState<T> where T : class, new()
{
    public static T Current
    {
        get
        {
            var host = GameHost.Current;
            var state = host.GetService<T>();
            if (state == null) host.SetService(state = new T());
            return state;
        }
    }
}

/// <summary>A shared-instance slot of one component type.</summary>
internal sealed class InstanceSlot<T> where T : Component
{
    public T? Value;

    /// <summary>The registered instance unless it has been destroyed.</summary>
    public static T? Live => GameHost.HasCurrent && HostState<InstanceSlot<T>>.Current.Value is { IsDestroyed: false } c ? c : null;

    public static void Set(T? value) => HostState<InstanceSlot<T>>.Current.Value = value;
}
