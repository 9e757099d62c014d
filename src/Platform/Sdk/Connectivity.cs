using Platform.Engine;

namespace Platform.Sdk;

/// <summary>Whether the network is reachable, as every service stand-in sees it. The game's --offline turns it off.</summary>
public sealed class Connectivity
{
    public bool IsReachable { get; set; } = true;

    /// <summary>The host's connectivity, created reachable on first use.</summary>
    public static Connectivity Of(GameHost host)
    {
        var c = host.GetService<Connectivity>();
        if (c == null) host.SetService(c = new Connectivity());
        return c;
    }
}
