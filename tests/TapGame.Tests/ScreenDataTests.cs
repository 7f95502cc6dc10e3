/*
 * Checks how ScreenSet loads the screen files: what the shipped ones contain, which defaults they
 * get, and how a faulty one is refused. The constructor copies the shipped files into a temporary
 * folder, a test spoils its copy, mostly through EditLayout, and LoadFails loads the folder and
 * returns the exception. Its File, Place and Problem are then compared, and several tests also
 * require the message to stay on one line. Dispose removes the folder.
 */
using System.Text.Json.Nodes;
using TapGame.Platform.Runtime;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

[Trait(TestCost.Category, TestCost.Fault)]
public sealed class ScreenDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case spoils a folder of its own and
    /// none sees another's changes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-screens-").FullName;

    /// <summary>
    /// Keeps the subfolders, because the layout names its scenes by paths relative to the folder,
    /// such as those under themes.
    /// </summary>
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

    /// <summary>
    /// Reads the layout, lets the caller change the tree in place and writes it back. The marker is
    /// replaced only in the finished text, because the tree cannot carry half a surrogate pair
    /// through the writer.
    /// </summary>
    private void EditLayout(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(Layout))!.AsObject();
        edit(root);
        File.WriteAllText(Layout, root.ToJsonString().Replace(LoneSurrogateMarker, "\\ud800", StringComparison.Ordinal));
    }

    /// <summary>
    /// Made of letters and a hyphen, which the JSON writer leaves as they are; a character it
    /// escapes would stop the replacement from finding the marker.
    /// </summary>
    private const string LoneSurrogateMarker = "LONE-SURROGATE";

    /// <summary>
    /// Returns the object inside the tree, not a copy, so a change to it is a change to the layout.
    /// First throws if no controller has that class.
    /// </summary>
    private static JsonObject Controller(JsonObject root, string name) =>
        root["controllers"]!.AsArray().Select(c => c!.AsObject()).First(c => (string)c["class"]! == name);

    /// <summary>
    /// Assert.Throws wants exactly ConfigurationException, so an error of the JSON reader or the
    /// file system that slips through fails the test.
    /// </summary>
    private ConfigurationException LoadFails() => Assert.Throws<ConfigurationException>(() => ScreenSet.Load(_dir));

    [Fact]
    public void The_shipped_screens_load_four_scenes_with_their_themes()
    {
        var set = ScreenSet.Load(_dir);
        // The order counts as well: it follows the scenes list of the layout, where index 2 is the
        // PUBG theme.
        Assert.Equal(["Brawl Stars", "StandOff", "PUBG", "Free Fire"], set.Themes.Select(t => t.Title));
    }

    // What screen data leaves out must come out plain, as a layout's writer expects: a filled panel stops presses,
    // a bare one lets them through, text is white, untinted art shows its own colours.
    [Fact]
    public void What_a_node_leaves_out_comes_out_plain()
    {
        // Only the panel Card has a fill, and the children give just name, kind and rect, so each
        // value checked on them is a default.
        EditLayout(root => root["nodes"]!.AsArray().Add(JsonNode.Parse("""
            {"name": "Card", "kind": "panel", "rect": [0, 0, 10, 10], "fill": "#10203040", "children": [
              {"name": "Glass", "kind": "panel", "rect": [0, 0, 1, 1]},
              {"name": "Words", "kind": "label", "rect": [0, 0, 1, 1]},
              {"name": "Field", "kind": "input", "rect": [0, 0, 1, 1]},
              {"name": "Key", "kind": "button", "rect": [0, 0, 1, 1]},
              {"name": "Bar", "kind": "slider", "rect": [0, 0, 1, 1]}]}
            """)));
        var scene = ScreenSet.Load(_dir).Build(0, new TestGame().Services, null, new GameClock());
        var card = scene.FindNode("Card")!;
        // The eight digits are read as red, green, blue and alpha: 40 at the end is 64 of 255,
        // about a quarter opaque. Even a fill that thin stops presses.
        Assert.Equal((new Rgba(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 0x40 / 255f), 0f, true), (card.Fill, card.CornerRadius, card.BlocksPresses));
        Assert.Equal((Rgba.Transparent, false), (scene.FindNode("Glass")!.Fill, scene.FindNode("Glass")!.BlocksPresses));
        var words = (Label)scene.FindNode("Words")!;
        Assert.Equal(("", 32f, false, TextAlign.Centre, Rgba.White), (words.Text, words.FontSize, words.Bold, words.Align, words.TextColour));
        var field = (InputField)scene.FindNode("Field")!;
        Assert.Equal(("", "", 30f, Rgba.White, false), (field.Text, field.Placeholder, field.FontSize, field.TextColour, field.BlocksPresses));
        Assert.Equal(Rgba.White, ((Button)scene.FindNode("Key")!).Color);
        var bar = (Slider)scene.FindNode("Bar")!;
        Assert.Equal((0f, 1f, 0f, Rgba.White), (bar.MinValue, bar.MaxValue, bar.Value, bar.Bar));
    }

    /// <summary>
    /// The first column picks the edit in the switch of the test below, the second is part of the
    /// place and the third part of the problem. A new row needs a case of the same name: without
    /// one nothing is edited, the layout loads and the test fails for want of an exception.
    /// </summary>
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
        { "unknown role", "$.nodes[0].role", "\"sparkles\" is no role (known: tap-text, sparkle," },
        { "missing theme colour", "$.nodes[0].color", "names the colour \"nope\"" },
        { "laid over nothing", "$.nodes[0].over[0]", "names \"NoSuchPanel\", which is no node of the layout" },
        { "laid over itself", "$.nodes[0].over[1]", "names \"Background\", which is Background itself or lies inside it" },
        { "laid over a node laid over others", "$.nodes[0].over[0]", "names \"BackBtn\", which is laid over other panels itself" },
        { "scene anywhere on the machine", "$.scenes[0]", "\"/etc/passwd\" must be a path inside its folder" },
        { "scene climbing out", "$.scenes[1]", "must be a path inside its folder" },
        { "sound anywhere on the machine", "$.audio[0].clip", "\"/dev/zero\" must be a path inside its folder" },
        { "art climbing out", "$.nodes[0].art", "must be a path inside its folder" },
        { "more nodes than a layout holds", "$.nodes[", $"a layout holds at most {NodeTemplate.MaxNodes}" },
        { "nodes nested too deep", ".children[0]", $"nested deeper than {NodeTemplate.MaxDepth} levels" },
        { "half a surrogate pair in a text", "$.scenes[0]", "holds half of a surrogate pair" },
        { "half a surrogate pair in a field name", "$.nodes[0]", "is half of a surrogate pair" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_the_file_and_the_place(string fault, string place, string problem)
    {
        // Most edits go to the first node, Background, or to the fields of UserData, so the places
        // in the table can be written with fixed indexes.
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
                    // TapButton is looked up by name in the whole tree, so its row gives only the
                    // end of the place, ".on.operation".
                    var tap = FindNode(root["nodes"]!.AsArray(), "TapButton")!;
                    tap["on"]!["operation"] = "Clik";
                    break;
                case "bad colour": first["color"] = "white"; break;
                case "unknown role": first["role"] = "sparkles"; break;
                case "missing theme colour": first["color"] = "@nope"; break;
                case "laid over nothing": first["over"] = new JsonArray("NoSuchPanel"); break;
                // The first entry is a valid one, so the error has to point at index 1 and not
                // just at the list.
                case "laid over itself": first["over"] = new JsonArray("MainGamePanel", "Background"); break;
                case "laid over a node laid over others": first["over"] = new JsonArray("BackBtn"); break;
                case "scene anywhere on the machine": root["scenes"]![0] = "/etc/passwd"; break;
                // The path starts in a proper subfolder and only then climbs above the screens
                // folder, so looking at its beginning would not be enough to refuse it.
                case "scene climbing out": root["scenes"]![1] = "themes/../../standoff.json"; break;
                case "sound anywhere on the machine": root["audio"]![0]!["clip"] = "/dev/zero"; break;
                case "art climbing out": first["art"] = "../../../../etc/passwd"; break;
                case "more nodes than a layout holds":
                    var many = root["nodes"]!.AsArray();
                    // MaxNodes more on top of those already there must exceed the limit. Where it
                    // is crossed depends on the shipped layout, so the table gives the place only
                    // as "$.nodes[". Each node gets its own rect array, because a JsonNode can
                    // have only one parent.
                    for (var n = 0; n < NodeTemplate.MaxNodes; n++) many.Add(new JsonObject { ["name"] = $"n{n}", ["kind"] = "panel", ["rect"] = new JsonArray(0, 0, 1, 1) });
                    break;
                // The writer refuses to write half a pair, so a marker stands in for the escape until the file is on disk.
                case "half a surrogate pair in a text": root["scenes"]![0] = $"themes/{LoneSurrogateMarker}.json"; break;
                case "half a surrogate pair in a field name": first[LoneSurrogateMarker] = 1; break;
                case "nodes nested too deep":
                    var deep = new JsonObject { ["name"] = "d0", ["kind"] = "panel", ["rect"] = new JsonArray(0, 0, 1, 1) };
                    // Wraps from the inside out: d0 is the innermost, and MaxDepth rounds around
                    // it give MaxDepth + 1 levels, one more than allowed.
                    for (var d = 1; d <= NodeTemplate.MaxDepth; d++)
                        deep = new JsonObject { ["name"] = $"d{d}", ["kind"] = "panel", ["rect"] = new JsonArray(0, 0, 1, 1), ["children"] = new JsonArray(deep) };
                    root["nodes"]!.AsArray().Add(deep);
                    break;
            }
        });
        var e = LoadFails();
        // The fault must be laid to the layout, also where it concerns a path to another file.
        Assert.Equal(Layout, e.File);
        Assert.Contains(place, e.Place);
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// These values are well-formed JSON, so it is the rule declared for the field that refuses
    /// them: some fields may not be set from data, clicktxt has a range and lists have a fixed
    /// count.
    /// </summary>
    public static TheoryData<string, string, string, string> WhatTheClassesRelyOn => new()
    {
        // class, field, value (JSON), what the line says
        { "UserData", "Reset", "true", "UserData.Reset is the game's own" },
        { "UserData", "Money", "5000", "UserData.Money is the game's own" },
        { "InternetAccess", "uris", "[\"file:///etc/passwd\"]", "InternetAccess.uris is the game's own" },
        { "Clicker", "clicktxt", "-5", "Clicker.clicktxt must be from 0 to 8, not -5" },
        { "Clicker", "clicktxt", "9", "Clicker.clicktxt must be from 0 to 8, not 9" },
        { "Interface", "btnFlag", "[\"FlagRU\", \"FlagEN\", \"FlagDE\"]", "Interface.btnFlag must list 7 items, not 3" },
        { "Shop", "BlockBttnIco", "[]", "Shop.BlockBttnIco must list 2 items, not 0" },
    };

    [Theory]
    [MemberData(nameof(WhatTheClassesRelyOn))]
    public void A_field_set_against_what_its_class_declares_is_refused(string controller, string field, string value, string problem)
    {
        // The value is parsed and not stored as text, so a row can give a number, true or a whole
        // list.
        EditLayout(root => Controller(root, controller)["fields"]![field] = JsonNode.Parse(value));
        var e = LoadFails();
        Assert.EndsWith($".fields.{field}", e.Place);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Every_list_a_class_indexes_is_held_to_its_count()
    {
        // Collects the public fields marked with CountAttribute from all subclasses of Controller
        // in the assembly, so a newly marked list is tested without a row being added.
        var counted = typeof(Controller).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Controller)))
            .SelectMany(t => t.GetFields().Where(f => f.GetCustomAttributes(typeof(CountAttribute), false).Length > 0).Select(f => (Class: t.Name, f.Name)))
            .ToList();
        // Without this the loop would pass with nothing to check if the search found no field.
        Assert.NotEmpty(counted);
        foreach (var (className, field) in counted)
        {
            // Starts each round from the shipped layout. Otherwise the lists shortened in earlier
            // rounds would still be short, and the error could name one of those.
            File.Copy(Path.Combine(ScreenSet.DefaultDirectory, "layout.json"), Layout, overwrite: true);
            EditLayout(root => Controller(root, className)["fields"]![field]!.AsArray().RemoveAt(0));
            Assert.Contains($"{className}.{field} must list", LoadFails().Problem);
        }
    }

    [Fact]
    public void A_controller_listed_twice_is_refused()
    {
        // The clone is needed because a node that already has a parent cannot be added to a second
        // one.
        EditLayout(root => root["controllers"]!.AsArray().Add(Controller(root, "Clicker").DeepClone()));
        var e = LoadFails();
        Assert.EndsWith(".class", e.Place);
        Assert.Contains("\"Clicker\" is listed twice", e.Problem);
    }

    /// <summary>
    /// The rows are a text cut short, an empty file, and valid JSON whose root is a list where an
    /// object is needed.
    /// </summary>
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
        // The theme goes first, while layout.json is still there to name it in its scenes.
        File.Delete(Path.Combine(_dir, "themes", "pubg.json"));
        Assert.Contains("pubg.json", LoadFails().Message);
        File.Delete(Layout);
        Assert.Contains("cannot be read", LoadFails().Message);
    }

    [Fact]
    public void A_scene_that_is_a_link_out_of_the_screens_folder_is_refused()
    {
        // Lies beside the test folder and takes its unique name, so tests running together do not
        // collide. Dispose does not reach it, hence the finally.
        var outside = Path.Combine(Path.GetDirectoryName(_dir)!, Path.GetFileName(_dir) + "-outside.json");
        File.Copy(Path.Combine(_dir, "themes", "pubg.json"), outside);
        try
        {
            File.Delete(Path.Combine(_dir, "themes", "pubg.json"));
            File.CreateSymbolicLink(Path.Combine(_dir, "themes", "pubg.json"), outside);
            var e = LoadFails();
            Assert.Equal("$.scenes[2]", e.Place);
            Assert.Contains("a link that leads out of", e.Problem);
            // A link that stays inside is as good as the file.
            File.Delete(Path.Combine(_dir, "themes", "pubg.json"));
            // The target is relative and counts from the folder of the link, so it means
            // themes/standoff.json. Deleting the earlier link before this removed only the link,
            // not the file it led to.
            File.CreateSymbolicLink(Path.Combine(_dir, "themes", "pubg.json"), "standoff.json");
            ScreenSet.Load(_dir);
        }
        finally { File.Delete(outside); }
    }

    /// <summary>
    /// Pairs the layout and one theme with each kind in HostileFile.Kinds, whose rows hold the kind
    /// and the text expected in the message, so a kind added there is tried on both files.
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles()
    {
        var table = new TheoryData<string, string, string>();
        foreach (var file in new[] { "layout.json", "themes/pubg.json" })
            foreach (var row in HostileFile.Kinds)
                // A theme that is a link to a device is a link out of the folder, refused as such above.
                if (!(file.StartsWith("themes/") && (string)row[0] == "device")) table.Add(file, (string)row[0], (string)row[1]);
        return table;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_screen_file_that_is_no_honest_text_file_is_refused_before_it_is_read_whole(string file, string kind, string problem)
    {
        var path = Path.Combine(_dir, file);
        // Takes the loader's own size limit, so this test does not repeat the number.
        HostileFile.Make(kind, path, ScreenJson.MaxFileBytes);
        var e = LoadFails();
        // The message must begin with the spoiled file itself; for a theme that is not the layout
        // which refers to it.
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Searches depth first, a node before its children, and returns the node inside the tree so
    /// that the caller can edit it. The result is null when no node has the name.
    /// </summary>
    private static JsonNode? FindNode(JsonArray nodes, string name)
    {
        foreach (var n in nodes)
        {
            if ((string?)n!["name"] == name) return n;
            if (n["children"] is JsonArray c && FindNode(c, name) is { } found) return found;
        }
        return null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_game_starts_on_a_splash_showing_its_tap_button(int game)
    {
        var scene = TestGame.Playing(game: game).Scene;
        var tap = (ImageNode)scene.FindNode("TapButton")!;
        var splash = (ImageNode)scene.FindNode("StartIcon")!;
        // The two nodes are compared with each other and not with fixed names, so new art for a
        // game needs no change here as long as splash and button agree.
        Assert.Equal((tap.Art, tap.Color), (splash.Art, splash.Color));
    }
}
