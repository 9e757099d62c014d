/*
 * Carries a method name and one typed argument from a timeline marker to the components beside the
 * receiver. OnNotify picks the argument by the message's parameter type, looks up matching methods
 * by reflection through a cache shared by all receivers, and invokes at most one per component. A
 * component without a fitting method is passed over silently.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Engine;

namespace Game.core;

public enum ParameterType { Int = 0, Float = 1, String = 2, Object = 3, None = 4 }

/// <summary>A timeline marker that calls the method <see cref="method"/> on the objects bound to its track.</summary>
public sealed class Message : INotification
{
    public string method = "";
    public bool retroactive;
    public bool emitOnce;
    public ParameterType parameterType = ParameterType.None;
    public int Int;
    public string String = "";
    public float Float;
    public ExposedReference Object;

    /// <summary>Where on the timeline the marker sits, in seconds.</summary>
    public double time;

    public string id => method;
}

/// <summary>Hands timeline messages to every component of its object that has the named method.</summary>
public sealed class MessageReceiver : Component, INotificationReceiver
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public void OnNotify(object origin, INotification notification, object? context)
    {
        if (notification is not Message message || string.IsNullOrEmpty(message.method)) return;
        var argument = ArgumentForMessage(message, origin as IExposedPropertyTable);
        // Iterates over a copy, because an invoked method may add or remove components.
        foreach (var component in gameObject.components.ToArray())
        {
            foreach (var m in Methods(component.GetType(), message.method))
            {
                var ps = m.GetParameters();
                // Null args mean a call without parameters, while an empty array marks a mismatch
                // that is skipped below. Types are not converted: Int 5 fits an int or object
                // parameter but not a float one, so a parameterless overload is tried next.
                object?[]? args = ps.Length switch
                {
                    0 => null,
                    1 when argument == null || ps[0].ParameterType.IsInstanceOfType(argument) => new[] { argument },
                    _ => Array.Empty<object?>(),
                };
                if (args is { Length: 0 }) continue;
                // An exception thrown by the method is logged here, so the remaining components
                // still get the message.
                try { m.Invoke(component, args); }
                catch (TargetInvocationException e) { Debug.LogError($"Message '{message.method}' failed on {component}: {e.InnerException}"); }
                break;
            }
        }
    }

    public object? ArgumentForMessage(Message emitter, IExposedPropertyTable? resolver) => emitter.parameterType switch
    {
        ParameterType.Int => emitter.Int,
        ParameterType.Float => emitter.Float,
        ParameterType.String => emitter.String,
        ParameterType.Object => emitter.Object.Resolve(resolver),
        _ => null,
    };

    /// <summary>
    /// One-parameter overloads sort first, so the parameterless one is only a fallback. Private
    /// methods declared on a base class are not found by this lookup.
    /// </summary>
    private static MethodInfo[] Methods(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length == 1 ? 0 : 1)
            .ToArray());
}
