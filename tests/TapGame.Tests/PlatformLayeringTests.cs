using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace TapGame.Tests;

/// <summary>
/// The platform's folders lean one way: two folders that each use the other's types can be neither read nor replaced
/// apart, and the next type put in either of them makes the knot tighter.
/// </summary>
public sealed partial class PlatformLayeringTests
{
    [Fact]
    public void No_platform_folder_depends_on_itself_through_others()
    {
        var platform = Path.Combine(SourceRoot(), "src", "TapGame", "Platform");
        var uses = Directory.GetDirectories(platform).ToDictionary(f => Path.GetFileName(f), folder =>
            Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
                .SelectMany(file => PlatformName().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value))
                .Where(used => used != Path.GetFileName(folder))
                .ToHashSet());
        Assert.NotEmpty(uses);
        foreach (var start in uses.Keys)
        {
            // Every road out of the folder, walked until it meets the folder again or ends.
            var roads = new Queue<List<string>>([[start]]);
            while (roads.TryDequeue(out var road))
                foreach (var next in uses.GetValueOrDefault(road[^1]) ?? [])
                {
                    Assert.False(next == start, $"the platform's folders depend on each other: {string.Join(" -> ", road)} -> {next}");
                    if (!road.Contains(next)) roads.Enqueue([.. road, next]);
                }
        }
    }

    /// <summary>Where this file was built from: the tests run on the machine that built them.</summary>
    private static string SourceRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    // A using of a platform folder or a name qualified by one; the file's own namespace line is not a use.
    [GeneratedRegex(@"(?<!namespace TapGame\.)\bPlatform\.([A-Z]\w*)\b")]
    private static partial Regex PlatformName();
}
