using Tilepark.Engine;

namespace Tilepark.Game.Tests.Host;

/// <summary>A host that answers from a table by method and records every call.</summary>
internal sealed class FakeHost : IHostBridge
{
    public readonly Dictionary<string, string?> answers = new(StringComparer.Ordinal);
    public readonly List<(string method, string[] args)> calls = new();

    public string? Call(string method, params string[] args)
    {
        calls.Add((method, args));
        return answers.GetValueOrDefault(method);
    }

    public int CountOf(string method) => calls.Count(c => c.method == method);

    /// <summary>A fresh world on a headless platform with this host (or none).</summary>
    public static (GameFixture game, HeadlessPlatform platform) World(FakeHost? host, IWebClient? web = null)
    {
        var game = new GameFixture();
        var platform = new HeadlessPlatform { host = host };
        if (web != null)
        {
            platform.web = web;
        }
        game.world.platform = platform;
        return (game, platform);
    }
}
