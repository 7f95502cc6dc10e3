/*
 * Turns the JSON description of a screen into live nodes, in separate passes over one tree of
 * templates. Read checks a JSON object and its children and returns immutable-looking records that
 * hold names, raw colours and JSON paths; Create builds a node tree from them under a given theme
 * and registers it with the scene. Bind then looks nodes and controllers up by name to connect
 * buttons, sounds and "over" panels, so it needs the finished tree, and CheckOver needs Bind done
 * for the whole tree. Failures carry the path of the offending value.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using TapGame.Platform.Settings;

namespace TapGame.Platform.Runtime;

/// <summary>One node of the layout as read from the screen data, kept until scenes are built from it.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.KeptWhole)]
internal sealed class NodeTemplate
{
    /// <summary>
    /// Matched exactly. Create has an arm for the kinds other than "panel", which falls to its
    /// default and becomes a plain Node; a kind added here without an arm there would do the same.
    /// </summary>
    private static readonly string[] Kinds = ["panel", "label", "image", "button", "slider", "input"];

    /// <summary>
    /// The names Read hands to ExpectObject for a node. A new field needs its name here, and an
    /// OnlyFor line in Read if it suits some kinds only.
    /// </summary>
    private static readonly string[] Fields =
    [
        "name", "kind", "rect", "active", "fill", "radius", "blocks", "art", "children",
        "text", "size", "textColour", "bold", "align", "color", "on", "sound", "min", "max", "value", "bar", "placeholder",
        "over", "role", "own",
    ];

    /// <summary>
    /// JSON path of the node, extended on the way down, as in "….children[2]". It is kept so that
    /// later errors can still point into the file.
    /// </summary>
    public required string At { get; init; }
    public required string Name { get; init; }
    public required string Kind { get; init; }
    public required RectF Rect { get; init; }
    public bool Active { get; init; } = true;
    /// <summary>
    /// Colours stay as written, with their path, because resolving them takes a theme and that is
    /// known only in Create.
    /// </summary>
    public (string Value, string At)? Fill { get; init; }
    public float Radius { get; init; }
    /// <summary>
    /// Null leaves the choice to Create, which decides by kind and fill; an explicit false
    /// therefore differs from leaving the field out.
    /// </summary>
    public bool? Blocks { get; init; }
    public string? Art { get; init; }
    public string? Text { get; init; }
    public OwnText? Own { get; init; }
    /// <summary>
    /// Null is kept rather than a default because labels fall back to 32 and inputs to 30.
    /// </summary>
    public float? Size { get; init; }
    public (string Value, string At)? TextColour { get; init; }
    public bool Bold { get; init; }
    public TextAlign Align { get; init; }
    public (string Value, string At)? Color { get; init; }
    public (string Value, string At)? Bar { get; init; }
    public float Min { get; init; }
    public float Max { get; init; } = 1;
    public float Value { get; init; }
    public string? Placeholder { get; init; }
    /// <summary>
    /// Names only; Bind resolves them against the controllers of a particular scene, so one
    /// template can serve several scenes.
    /// </summary>
    public (string Target, string Operation, int? Code, string At)? On { get; init; }
    public (int Code, string At)? Sound { get; init; }
    public List<NodeTemplate> Children { get; init; } = new();
    public List<(string Name, string At)> Over { get; init; } = new();
    public NodeRole Role { get; init; }

    /// <summary>
    /// Every node is built four times at load and drawn every frame; the shipped layout has about 200, six deep.
    /// The bounds keep a hostile layout from taking gigabytes or the stack.
    /// </summary>
    public const int MaxNodes = 5000;
    /// <summary>
    /// Read enforces this, which also bounds the recursion of Create, Bind and CheckOver, as they
    /// walk the same tree.
    /// </summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// Reads a node and, recursively, its children. The same names set must be passed for the whole
    /// layout: it enforces unique names and doubles as the node counter.
    /// </summary>
    public static NodeTemplate Read(ScreenJson r, JsonElement e, string at, HashSet<string> names, int depth)
    {
        if (depth > MaxDepth) throw r.Fail(at, $"is nested deeper than {MaxDepth} levels");
        r.ExpectObject(e, at, Fields);
        var name = r.RequiredString(e, at, "name");
        // Checked before the name is added: with 4999 names the 5000th node passes, and with 5000
        // the next one fails.
        if (names.Count == MaxNodes) throw r.Fail(at, $"is one node too many: a layout holds at most {MaxNodes}");
        if (!names.Add(name)) throw r.Fail($"{at}.name", $"\"{name}\" is used twice; every node needs a name of its own");
        var kind = r.RequiredString(e, at, "kind");
        if (Array.IndexOf(Kinds, kind) < 0) throw r.Fail($"{at}.kind", $"unknown kind \"{kind}\" (known: {string.Join(", ", Kinds)})");

        (string, string)? Raw(string field) => e.TryGetProperty(field, out var v) ? (r.String(v, $"{at}.{field}"), $"{at}.{field}") : null;
        // Presence alone counts, whatever the value: "bold": false on a button is refused too.
        void OnlyFor(string field, params string[] kinds)
        {
            if (e.TryGetProperty(field, out _) && Array.IndexOf(kinds, kind) < 0)
                throw r.Fail($"{at}.{field}", $"does not apply to a {kind} (only to {string.Join(", ", kinds)})");
        }
        OnlyFor("text", "label", "input");
        OnlyFor("own", "label");
        // Create prefers Own to Text, so without this check the written text would be silently
        // ignored.
        if (e.TryGetProperty("own", out _) && e.TryGetProperty("text", out _))
            throw r.Fail($"{at}.own", "a label shows either its \"text\" or a text of the game's own, not both");
        OnlyFor("size", "label", "input");
        OnlyFor("textColour", "label", "input");
        OnlyFor("bold", "label");
        OnlyFor("align", "label");
        OnlyFor("color", "image", "button");
        OnlyFor("on", "button");
        OnlyFor("sound", "button");
        OnlyFor("min", "slider");
        OnlyFor("max", "slider");
        OnlyFor("value", "slider");
        OnlyFor("bar", "slider");
        OnlyFor("placeholder", "input");

        var align = r.OptionalString(e, at, "align") switch
        {
            null or "centre" => TextAlign.Centre,
            "left" => TextAlign.Left,
            "right" => TextAlign.Right,
            var other => throw r.Fail($"{at}.align", $"\"{other}\" is not an alignment (centre, left or right)"),
        };

        // A missing role stays None. The word "none" is refused, since NodeRoles lists no name for
        // it.
        var role = NodeRole.None;
        if (r.OptionalString(e, at, "role") is { } roleName && !NodeRoles.TryParse(roleName, out role))
            throw r.Fail($"{at}.role", $"\"{roleName}\" is no role (known: {NodeRoles.Known})");

        // Names are collected unresolved, since a panel may come later in the layout than the node
        // laid over it.
        var over = new List<(string, string)>();
        var i = 0;
        foreach (var panel in r.Array(e, at, "over", required: false))
        {
            var here = $"{at}.over[{i++}]";
            over.Add((r.String(panel, here), here));
        }

        // Children are read before this node's remaining fields, so a bad child is reported ahead
        // of, say, a missing rect here. The index restarts at 0 after "over" had its turn.
        var children = new List<NodeTemplate>();
        i = 0;
        foreach (var child in r.Array(e, at, "children", required: false))
            children.Add(Read(r, child, $"{at}.children[{i++}]", names, depth + 1));

        return new NodeTemplate
        {
            At = at, Name = name, Kind = kind, Rect = ReadRect(r, e, at),
            Active = r.OptionalBool(e, at, "active") ?? true,
            Fill = Raw("fill"), Radius = r.OptionalFloat(e, at, "radius", 0, 1000) ?? 0,
            Blocks = r.OptionalBool(e, at, "blocks"), Art = r.OptionalString(e, at, "art") is { } art ? r.RelativeName(art, $"{at}.art") : null,
            Text = r.OptionalString(e, at, "text"), Own = ReadOwn(r, e, at), Size = r.OptionalFloat(e, at, "size", 4, 400),
            TextColour = Raw("textColour"), Bold = r.OptionalBool(e, at, "bold") ?? false, Align = align,
            Color = Raw("color"), Bar = Raw("bar"),
            Min = r.OptionalFloat(e, at, "min", -1e6f, 1e6f) ?? 0, Max = r.OptionalFloat(e, at, "max", -1e6f, 1e6f) ?? 1,
            Value = r.OptionalFloat(e, at, "value", -1e6f, 1e6f) ?? 0,
            Placeholder = r.OptionalString(e, at, "placeholder"),
            On = ReadBinding(r, e, at), Sound = ReadSound(r, e, at), Children = children, Over = over, Role = role,
        };
    }

    /// <summary>
    /// Null when the field is absent; a name that OwnTexts.ByName does not hold fails here, at
    /// load, rather than when the label is built.
    /// </summary>
    private static OwnText? ReadOwn(ScreenJson r, JsonElement e, string at)
    {
        if (r.OptionalString(e, at, "own") is not { } name) return null;
        return OwnTexts.ByName.GetValueOrDefault(name)
            ?? throw r.Fail($"{at}.own", $"\"{name}\" is no text of the game's own (OwnTexts has no member of that name)");
    }

    private static RectF ReadRect(ScreenJson r, JsonElement e, string at)
    {
        if (!e.TryGetProperty("rect", out var v)) throw r.Fail(at, "is missing \"rect\" ([x, y, width, height] inside its parent)");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
            throw r.Fail($"{at}.rect", "must be [x, y, width, height] in layout pixels");
        var n = new float[4];
        // The corner may be negative, so a node can start outside its parent (-10000 to 10000);
        // width and height run from 0 to 10000.
        for (var i = 0; i < 4; i++) n[i] = r.Float(v[i], $"{at}.rect[{i}]", i < 2 ? -10000 : 0, 10000);
        return new RectF(n[0], n[1], n[2], n[3]);
    }

    private static (string, string, int?, string)? ReadBinding(ScreenJson r, JsonElement e, string at)
    {
        if (!e.TryGetProperty("on", out var on)) return null;
        var here = $"{at}.on";
        r.ExpectObject(on, here, "target", "operation", "code");
        int? code = null;
        if (on.TryGetProperty("code", out var c))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number instead of
            // returning false. A number such as 1.5 or one beyond the int range ends in the same
            // message.
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out var n)) throw r.Fail($"{here}.code", "must be a whole number");
            code = n;
        }
        return (r.RequiredString(on, here, "target"), r.RequiredString(on, here, "operation"), code, here);
    }

    private static (int, string)? ReadSound(ScreenJson r, JsonElement e, string at)
    {
        if (!e.TryGetProperty("sound", out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var code)) throw r.Fail($"{at}.sound", "must be a whole number: the sound code the press plays");
        return (code, $"{at}.sound");
    }

    /// <summary>
    /// Builds the node, then its children in file order, and returns the subtree's root. Nothing is
    /// written to the template, so it can be called again for another scene or theme.
    /// </summary>
    public Node Create(Scene scene, Theme theme, string file, Node? parent)
    {
        var r = new ScreenJson(file);
        Rgba Colour((string Value, string At)? raw, Rgba fallback) => raw is { } v ? r.Colour(v.Value, v.At, theme) : fallback;
        string Themed(string text) => text.Replace("{title}", theme.Title).Replace("{currency}", theme.Currency.English).Replace("{icon}", theme.Icon);
        // A label that names the currency or shows a text of ours follows the interface language; the rest stay as written.
        var wording = Own ?? (Text?.Contains("{currency}", StringComparison.Ordinal) == true ? OwnText.Same(Text) : null);
        // The currency is filled in per language before Themed runs; the other way round, Themed
        // would put the English currency into the wording of every language.
        wording = wording?.Filling("{currency}", theme.Currency).Select((_, text) => Themed(text));

        // Initialisers run in the order written, so a slider gets its bounds before its value.
        Node node = Kind switch
        {
            "label" => new Label(Name)
            {
                Wording = wording, Text = wording?.English ?? Themed(Text ?? ""), FontSize = Size ?? 32, TextColour = Colour(TextColour, Rgba.White), Bold = Bold, Align = Align,
            },
            "image" => new ImageNode(Name) { Color = Colour(Color, Rgba.White) },
            "button" => new Button(Name) { Color = Colour(Color, Rgba.White) },
            "slider" => new Slider(Name) { MinValue = Min, MaxValue = Max, Value = Value, Bar = Colour(Bar, Rgba.White) },
            "input" => new InputField(Name)
            {
                Text = Text ?? "", Placeholder = Placeholder ?? "", FontSize = Size ?? 30, TextColour = Colour(TextColour, Rgba.White),
            },
            _ => new Node(Name),
        };
        node.LocalRect = Rect;
        node.Fill = Colour(Fill, Rgba.Transparent);
        node.CornerRadius = Radius;
        node.Art = Art is null ? null : Themed(Art);
        // A panel with a visible background is something the player sees as solid, so presses stop there.
        node.BlocksPresses = Blocks ?? (Kind == "panel" && node.Fill.A > 0);
        node.Role = Role;
        node.SetActive(Active);
        // Bind and CheckOver find nodes by name through the scene, so registration has to come
        // before them.
        scene.TryRegister(node);
        parent?.Add(node);
        foreach (var child in Children) child.Create(scene, theme, file, node);
        return node;
    }

    /// <summary>Resolves the operations the buttons call and the panels a node is laid over, once per scene.</summary>
    public void Bind(Scene scene, IReadOnlyDictionary<string, Controller> controllers, string file)
    {
        if (Over.Count > 0)
        {
            var node = scene.FindNode(Name)!;
            var panels = new Node[Over.Count];
            for (var i = 0; i < Over.Count; i++)
            {
                var (name, at) = Over[i];
                var panel = scene.FindNode(name)
                    ?? throw new ConfigurationException(file, at, $"names \"{name}\", which is no node of the layout");
                // Walks up from the panel to the root. If this node were on that path, its
                // Displayed would ask the panel's ActiveInHierarchy, which would ask this node's
                // Displayed again, without end.
                for (var n = panel; n != null; n = n.Parent)
                    if (ReferenceEquals(n, node))
                        throw new ConfigurationException(file, at, $"names \"{name}\", which is {Name} itself or lies inside it; name a panel elsewhere");
                panels[i] = panel;
            }
            node.ShownOver = panels;
        }
        if (On is { } on)
        {
            if (!controllers.TryGetValue(on.Target, out var target))
                throw new ConfigurationException(file, on.At + ".target", $"names \"{on.Target}\", which is not a controller of the scene");
            var button = (Button)scene.FindNode(Name)!;
            button.On = Resolve(target, on.Operation, on.Code, file, on.At);
        }
        // Runs after "on" is bound, so the sound is appended to that operation; a button with a
        // sound alone gets the sound as its operation.
        if (Sound is { } sound)
        {
            // A button's sound is a second listener on the press.
            if (!controllers.TryGetValue(SoundController, out var sounds))
                throw new ConfigurationException(file, sound.At, $"needs the controller {SoundController}, which the scene does not have");
            var button = (Button)scene.FindNode(Name)!;
            var play = Resolve(sounds, SoundOperation, sound.Code, file, sound.At);
            button.On = button.On is { } operation ? operation.ThenSound(play) : play;
        }
        foreach (var child in Children) child.Bind(scene, controllers, file);
    }

    /// <summary>Once every node is bound: a panel named in "over" must not be laid over others, or whether it shows would go round in a circle.</summary>
    public void CheckOver(Scene scene, string file)
    {
        // Catches what Bind's check lets through: A over B and B over A, neither inside the other.
        // It also walks the panel's parents, because ActiveInHierarchy asks their Displayed as
        // well. Run before Bind has covered the tree, it would see ShownOver still empty on later
        // nodes.
        foreach (var (name, at) in Over)
            for (var n = scene.FindNode(name); n != null; n = n.Parent)
                if (n.ShownOver.Count > 0)
                    throw new ConfigurationException(file, at, $"names \"{name}\", which is laid over other panels itself or lies inside one that is; name a plain panel");
        foreach (var child in Children) child.CheckOver(scene, file);
    }

    /// <summary>
    /// Looked up as text, the controller by dictionary key and the operation by reflection, so
    /// renaming either in code alone makes layouts with sounds fail to bind.
    /// </summary>
    private const string SoundController = "Sounds";
    private const string SoundOperation = "MusicControll";

    /// <summary>
    /// Finds a public instance method, inherited ones included, that returns void and bears exactly
    /// this name. The code picks the overload: with 3 it takes Operation(int) and passes 3 at each
    /// press, with null it takes Operation().
    /// </summary>
    internal static ButtonBinding Resolve(Controller target, string operation, int? code, string file, string at)
    {
        // Operations are named only in the screen data, so the trimmer cannot see that they are
        // used; this lookup is what the suppression on the class covers.
        var type = target.GetType();
        var method = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == operation && m.ReturnType == typeof(void))
            .FirstOrDefault(m => code is null ? m.GetParameters().Length == 0 : m.GetParameters() is [{ ParameterType: var p }] && p == typeof(int));
        if (method is null)
        {
            var wanted = code is null ? "no argument" : "one whole-number argument";
            throw new ConfigurationException(file, at + ".operation", $"{type.Name} has no public operation \"{operation}\" taking {wanted}");
        }
        Action invoke;
        if (code is { } c)
        {
            // The delegate is made once at binding, so a mismatch shows up then and a press needs
            // no reflection.
            var withCode = method.CreateDelegate<Action<int>>(target);
            invoke = () => withCode(c);
        }
        else invoke = method.CreateDelegate<Action>(target);
        return new ButtonBinding(target, operation, code, invoke);
    }
}
