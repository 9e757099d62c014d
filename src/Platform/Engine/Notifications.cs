namespace Platform.Engine;

/// <summary>Something a playing sequence (a timeline) announces to the objects bound to it, such as a marker passed.</summary>
public interface INotification
{
    string id { get; }
}

/// <summary>Resolves named references that sequence data holds to objects of the running scene.</summary>
public interface IExposedPropertyTable
{
    object? GetReferenceValue(string name);
}

/// <summary>A reference to a scene object stored in sequence data: a name the player resolves, or a default.</summary>
public struct ExposedReference
{
    public string exposedName;
    public GameObject? defaultValue;

    public readonly object? Resolve(IExposedPropertyTable? table) =>
        (table != null && !string.IsNullOrEmpty(exposedName) ? table.GetReferenceValue(exposedName) : null) ?? defaultValue;
}

/// <summary>A component that hears the notifications of the sequence its object is bound to.</summary>
public interface INotificationReceiver
{
    void OnNotify(object origin, INotification notification, object? context);
}
