using System.Reflection;

namespace Plankora.Tests.Online;

/// <summary>The game carries no web framework and no Redis client: the leaderboard's server is another program.</summary>
public sealed class GameDependencyTests
{
    private static readonly string[] Foreign = ["Microsoft.AspNetCore", "Microsoft.Extensions.Hosting", "StackExchange.Redis", "Plankora.ScoreServer"];

    [Fact]
    public void Neither_the_game_nor_what_it_loads_names_the_web_framework_or_redis()
    {
        var seen = new HashSet<string>();
        var queue = new Queue<AssemblyName>([typeof(GameMgr).Assembly.GetName()]);
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            if (!seen.Add(name.Name!) || !name.Name!.StartsWith("Plankora", StringComparison.Ordinal)) continue;
            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies())
            {
                Assert.DoesNotContain(Foreign, f => reference.Name!.StartsWith(f, StringComparison.Ordinal));
                queue.Enqueue(reference);
            }
        }
        Assert.Contains("Plankora.ScoreStore", seen);

        // The game's own runtime files ask for the base runtime only, and list no such package.
        var dir = AppContext.BaseDirectory;
        var runtime = File.ReadAllText(Path.Combine(dir, "Plankora.runtimeconfig.json"));
        Assert.Contains("Microsoft.NETCore.App", runtime, StringComparison.Ordinal);
        Assert.DoesNotContain("Microsoft.AspNetCore.App", runtime, StringComparison.Ordinal);
        var deps = File.ReadAllText(Path.Combine(dir, "Plankora.deps.json"));
        Assert.DoesNotContain(Foreign, f => deps.Contains(f, StringComparison.Ordinal));
    }
}
