using Tilepark.Engine;

namespace Tilepark.Game.Host;

/// <summary>
/// The host's three database methods. The host is looked up afresh at every call; with none
/// present (tests, a run without one) nothing is called and the answers are the empty ones.
/// </summary>
public static class MyClient
{
    /// <summary>The host's answer to a query, each value followed by the separator; null when there is no host or the answer is empty.</summary>
    public static string? MyQuery(string sql, string sep)
    {
        string text = HostCall.Call("MyQuery", sql, sep) ?? "";
        return text.Length == 0 ? null : text;
    }

    /// <summary>True exactly when the host answered "1".</summary>
    public static bool MyUpdate(string sql) => HostCall.Call("MyUpdate", sql) == "1";

    /// <summary>True exactly when the host answered "1".</summary>
    public static bool MyInsert(string sql) => HostCall.Call("MyInsert", sql) == "1";
}

/// <summary>One call into the host, or nothing when the platform has none.</summary>
internal static class HostCall
{
    /// <summary>True when a host answers calls in this run.</summary>
    public static bool present => World.current?.platform.host != null;

    /// <summary>The method's result text (null counts as none), or null without a host.</summary>
    public static string? Call(string method, params string[] args)
    {
        World? world = World.current;
        IHostBridge? host = world?.platform.host;
        if (host == null)
        {
            return null;
        }
        try
        {
            return host.Call(method, args);
        }
        catch (Exception ex)
        {
            // The host is outside the game: whatever goes wrong there costs this call only.
            world!.log.Error($"The host's {method} failed: {ex.Message}");
            return null;
        }
    }
}
