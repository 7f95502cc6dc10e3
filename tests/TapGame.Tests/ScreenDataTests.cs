using System.Text.Json.Nodes;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Tests;

public class ScreenDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-screens-").FullName;

    public ScreenDataTests()
    {
        foreach (var file in Directory.GetFiles(ScreenSet.DefaultDirectory, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_dir, Path.GetRelativePath(ScreenSet.DefaultDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Layout => Path.Combine(_dir, "layout.json");

    private void EditLayout(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(Layout))!.AsObject();
        edit(root);
        File.WriteAllText(Layout, root.ToJsonString());
    }

    private static JsonObject Controller(JsonObject root, string name) =>
        root["controllers"]!.AsArray().Select(c => c!.AsObject()).First(c => (string)c["class"]! == name);

    private ConfigurationException LoadFails() => Assert.Throws<ConfigurationException>(() => ScreenSet.Load(_dir));

    [Fact]
    public void The_shipped_screens_load_four_scenes_with_their_themes()
    {
        var set = ScreenSet.Load(_dir);
        Assert.Equal(["Brawl Stars", "StandOff", "PUBG", "Free Fire"], set.Themes.Select(t => t.Title));
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "unknown field", "$.nodes[0].colour", "unknown field" },
        { "unknown kind", "$.nodes[0].kind", "unknown kind \"pannel\"" },
        { "unknown controller field", "$.controllers[0].fields.Monye", "UserData has no public field \"Monye\"" },
        { "dangling reference", "$.controllers[0].fields.VersionText", "names \"NoSuchLabel\", which is no node of the layout" },
        { "wrong kind", "$.controllers[0].fields.VersionText", "\"MainGamePanel\" is a panel, but this field needs a label" },
        { "missing reference", "$.controllers[0].fields", "UserData.VersionText is not wired" },
        { "unknown operation", ".on.operation", "Clicker has no public operation \"Clik\"" },
        { "bad colour", "$.nodes[0].color", "is not a colour" },
        { "missing theme colour", "$.nodes[0].color", "names the colour \"nope\"" },
        { "laid over nothing", "$.nodes[0].over[0]", "names \"NoSuchPanel\", which is no node of the layout" },
        { "laid over itself", "$.nodes[0].over[1]", "names \"Background\", which is Background itself or lies inside it" },
        { "laid over a node laid over others", "$.nodes[0].over[0]", "names \"BackBtn\", which is laid over other panels itself" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_the_file_and_the_place(string fault, string place, string problem)
    {
        EditLayout(root =>
        {
            var first = root["nodes"]![0]!.AsObject();
            var record = Controller(root, "UserData")["fields"]!.AsObject();
            switch (fault)
            {
                case "unknown field": first["colour"] = "#FFFFFF"; break;
                case "unknown kind": first["kind"] = "pannel"; break;
                case "unknown controller field": record["Monye"] = 5; break;
                case "dangling reference": record["VersionText"] = "NoSuchLabel"; break;
                case "wrong kind": record["VersionText"] = "MainGamePanel"; break;
                case "missing reference": record.Remove("VersionText"); break;
                case "unknown operation":
                    var tap = FindNode(root["nodes"]!.AsArray(), "TapButton")!;
                    tap["on"]!["operation"] = "Clik";
                    break;
                case "bad colour": first["color"] = "white"; break;
                case "missing theme colour": first["color"] = "@nope"; break;
                case "laid over nothing": first["over"] = new JsonArray("NoSuchPanel"); break;
                case "laid over itself": first["over"] = new JsonArray("MainGamePanel", "Background"); break;
                case "laid over a node laid over others": first["over"] = new JsonArray("BackBtn"); break;
            }
        });
        var e = LoadFails();
        Assert.Equal(Layout, e.File);
        Assert.Contains(place, e.Place);
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("{ \"scenes\": [ ")]
    [InlineData("")]
    [InlineData("[]")]
    public void Broken_json_is_one_line_with_the_file(string text)
    {
        File.WriteAllText(Layout, text);
        var e = LoadFails();
        Assert.StartsWith(Layout + ": ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void An_unreadable_or_missing_file_is_one_line_too()
    {
        File.Delete(Path.Combine(_dir, "themes", "pubg.json"));
        Assert.Contains("pubg.json", LoadFails().Message);
        File.Delete(Layout);
        Assert.Contains("cannot be read", LoadFails().Message);
    }

    private static JsonNode? FindNode(JsonArray nodes, string name)
    {
        foreach (var n in nodes)
        {
            if ((string?)n!["name"] == name) return n;
            if (n["children"] is JsonArray c && FindNode(c, name) is { } found) return found;
        }
        return null;
    }
}
