using System.Text.Json;
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// The authored list of remote variables: every placeholder with the type its readers need, and the initial value
/// from the default document that ships with the game (the values a new install sees).
/// </summary>
public static class RemoteConfigDefaults
{
    public static string DocumentPath => Path.Combine(AppContext.BaseDirectory, "content", "remote-config.json");

    private static readonly HashSet<AD_Placeholders> Integers = new()
    {
        AD_Placeholders.CappingTime, AD_Placeholders.InteractiveAdIdleTime, AD_Placeholders.CurrentVersion,
        AD_Placeholders.RateUsOnLevel, AD_Placeholders.RateUsJump,
    };

    public static RemoteConfigVariableType TypeOf(AD_Placeholders p) =>
        Integers.Contains(p) ? RemoteConfigVariableType.IntegerType : RemoteConfigVariableType.BoolType;

    /// <summary>One variable per placeholder in enumeration order, with initial values from <paramref name="documentPath"/>.</summary>
    public static List<RemoteConfigVariable> Authored(string? documentPath = null, Log? log = null)
    {
        var values = Read(documentPath ?? DocumentPath, log);
        var list = new List<RemoteConfigVariable>();
        foreach (var p in Enum.GetValues<AD_Placeholders>())
        {
            var v = new RemoteConfigVariable { AD_Placeholders = p, variableType = TypeOf(p) };
            if (v.variableType == RemoteConfigVariableType.IntegerType) { if (values.TryGetInt(v.Key, out var i)) v.integerValue = i; }
            else if (values.TryGetBool(v.Key, out var b)) v.boolValue = b;
            list.Add(v);
        }
        return list;
    }

    private static RemoteConfigValues Read(string path, Log? log)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(core.ContentFiles.ReadAllText(path)) is System.Text.Json.Nodes.JsonObject o) return new RemoteConfigValues(o);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log?.Warning($"The default remote values could not be read from {path}: {e.Message}");
        }
        return RemoteConfigValues.Empty;
    }
}
