using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using TapGame.Platform.Doubles;
using TapGame.Platform.Files;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Platform.Runtime;

/// <summary>
/// The screen data of the four game scenes: one shared layout and a theme per game. Everything is read and checked
/// when the set is loaded, so a fault in the data stops the program before its first frame with the file and the
/// place inside it.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Trimming.KeptWhole)]
public sealed class ScreenSet
{
    /// <summary>
    /// Kept after loading because faults found while building are reported against this file.
    /// </summary>
    private readonly string _layoutFile;
    private readonly List<NodeTemplate> _nodes;
    private readonly List<AudioSourceTemplate> _audio;
    /// <summary>
    /// Their order here is the order in which Build creates, adds and wires the controllers.
    /// </summary>
    private readonly List<ControllerBinding> _controllers;
    /// <summary>
    /// A theme's position in this list is the build index of its scene.
    /// </summary>
    private readonly List<Theme> _themes;

    private ScreenSet(string layoutFile, List<NodeTemplate> nodes, List<AudioSourceTemplate> audio, List<ControllerBinding> controllers, List<Theme> themes)
    {
        _layoutFile = layoutFile;
        _nodes = nodes;
        _audio = audio;
        _controllers = controllers;
        _themes = themes;
    }

    public IReadOnlyList<Theme> Themes => _themes;

    /// <summary>Every sound is a source in each of the four scenes; the game has nine.</summary>
    public const int MaxAudio = 256;

    /// <summary>The folder shipped with the program.</summary>
    public static string DefaultDirectory => Path.Combine(ShippedFiles.Directory, "screens");

    /// <param name="directory">the folder of the layout and its themes</param>
    /// <param name="builtFirst">
    /// given the trial build of the first scene as soon as it is made, while the others are still being checked: the
    /// scene as its screen data makes it, before any hook has run, which is what a first frame most likely shows
    /// </param>
    public static ScreenSet Load(string directory, Action<Scene>? builtFirst = null)
    {
        var layoutFile = Path.Combine(directory, "layout.json");
        using var doc = ScreenJson.Parse(layoutFile);
        var reader = new ScreenJson(layoutFile);
        var root = doc.RootElement;
        reader.ExpectObject(root, "$", "scenes", "nodes", "audio", "controllers");

        var themes = new List<Theme>();
        var i = 0;
        foreach (var item in reader.Array(root, "$", "scenes", required: true))
        {
            var at = $"$.scenes[{i++}]";
            var name = reader.RelativeName(reader.String(item, at), at);
            var themeFile = Path.Combine(directory, name);
            if (!Path.Exists(themeFile)) throw new ConfigurationException(layoutFile, at, $"names \"{name}\", which does not exist in {directory}");
            if (!FolderPaths.StaysInside(directory, themeFile))
                throw new ConfigurationException(layoutFile, at, $"names \"{name}\", a link that leads out of {directory}");
            themes.Add(LoadTheme(themeFile));
        }
        if (themes.Count != 4) throw new ConfigurationException(layoutFile, "$.scenes", $"must list the four game scenes in build order, not {themes.Count}");

        var names = new HashSet<string>(StringComparer.Ordinal);
        var nodes = new List<NodeTemplate>();
        i = 0;
        foreach (var item in reader.Array(root, "$", "nodes", required: true))
            nodes.Add(NodeTemplate.Read(reader, item, $"$.nodes[{i++}]", names, depth: 1));

        var audio = new List<AudioSourceTemplate>();
        i = 0;
        foreach (var item in reader.Array(root, "$", "audio", required: false))
        {
            if (i == MaxAudio) throw reader.Fail($"$.audio[{i}]", $"is one sound too many: a layout holds at most {MaxAudio}");
            var source = AudioSourceTemplate.Read(reader, item, $"$.audio[{i++}]");
            if (!names.Add(source.Name)) throw new ConfigurationException(layoutFile, $"$.audio[{i - 1}].name", $"\"{source.Name}\" is used twice");
            audio.Add(source);
        }

        var controllers = new List<ControllerBinding>();
        i = 0;
        foreach (var item in reader.Array(root, "$", "controllers", required: true))
        {
            var binding = ControllerBinding.Read(reader, item, $"$.controllers[{i++}]");
            // Every reference to a class names one object: a second one would run its hooks beside it, unwired to the rest.
            if (controllers.Find(c => c.ClassName == binding.ClassName) is { } first)
                throw reader.Fail($"{binding.At}.class", $"\"{binding.ClassName}\" is listed twice (first at {first.At}); a scene has one of each controller");
            controllers.Add(binding);
        }

        var set = new ScreenSet(layoutFile, nodes, audio, controllers, themes);
        // A trial build of every scene resolves every name and reference before anything runs.
        var check = new GameServices
        {
            Preferences = new MemoryPreferences(), Log = new NullDebugLog(), Random = new SeededRandom(0),
            Browser = new RecordingBrowser(), Audio = new SilentAudioBackend(), Web = new NoWebRequests(), Settings = new GameSettings(),
            Ads = new SimulatedAdService(new GameSettings(), AdOutcomeMode.Scripted),
        };
        for (var index = 0; index < themes.Count; index++)
        {
            var trial = set.Build(index, check, null, new GameClock());
            if (index == 0) builtFirst?.Invoke(trial);
        }
        return set;
    }

    private static Theme LoadTheme(string file)
    {
        using var doc = ScreenJson.Parse(file);
        var reader = new ScreenJson(file);
        var root = doc.RootElement;
        reader.ExpectObject(root, "$", "title", "currency", "currencyNote", "icon", "colours");
        var colours = new Dictionary<string, Rgba>(StringComparer.Ordinal);
        if (!root.TryGetProperty("colours", out var c) || c.ValueKind != JsonValueKind.Object)
            throw new ConfigurationException(file, "$.colours", "must be an object of named colours such as \"accent\": \"#FFCC00\"");
        foreach (var p in c.EnumerateObject()) colours[p.Name] = reader.Colour(p.Value, "$.colours." + p.Name, null);
        return new Theme(file, reader.RequiredString(root, "$", "title"), ReadCurrency(reader, root),
            reader.RelativeName(reader.RequiredString(root, "$", "icon"), "$.icon"), colours);
    }

    private static readonly string[] Languages = ["Russian", "Ukrainian", "English", "German", "Portuguese", "Chinese", "Kazakh"];

    // The currency's name in each interface language, or one name for all; "currencyNote" says why, for the next reader.
    private static OwnText ReadCurrency(ScreenJson reader, JsonElement root)
    {
        if (root.TryGetProperty("currency", out var v) && v.ValueKind == JsonValueKind.String)
            return OwnText.Same(reader.RequiredString(root, "$", "currency"));
        if (v.ValueKind != JsonValueKind.Object)
            throw reader.Fail("$.currency", "must be the currency's name, or an object naming it in each language (\"Russian\": \"…\", …)");
        reader.ExpectObject(v, "$.currency", Languages);
        var n = Languages.Select(l => reader.RequiredString(v, "$.currency", l)).ToArray();
        return new OwnText(n[0], n[1], n[2], n[3], n[4], n[5], n[6]);
    }

    /// <summary>Creates every node and controller of one scene and wires every reference; runs no hook.</summary>
    internal Scene Build(int buildIndex, GameServices services, GameRuntime? runtime, GameClock clock)
    {
        // Valid indexes run from 0 to 3, since Load insists on four themes.
        if (buildIndex < 0 || buildIndex >= _themes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "There is no scene with this build index.");
        var theme = _themes[buildIndex];
        var scene = new Scene(buildIndex, theme, services, runtime, clock);
        foreach (var template in _nodes) scene.AddRoot(template.Create(scene, theme, _layoutFile, null));
        // Sources come from the backend of the services passed in, so each Build asks for new
        // ones.
        foreach (var a in _audio) scene.AddAudio(a.Name, services.Audio.CreateSource(a.Name, a.Clip, a.Loop, a.Volume));

        // Maps class names to this scene's own instances, so that references resolve within the
        // scene and not to a controller of another one.
        var byClass = new Dictionary<string, Controller>(StringComparer.Ordinal);
        foreach (var binding in _controllers)
        {
            // Made by reflection, so a controller class needs a public constructor without
            // parameters, and trimming must not remove it.
            var controller = (Controller)Activator.CreateInstance(binding.Type)!;
            byClass[binding.ClassName] = controller;
            scene.AddController(controller);
        }
        // A separate pass, once the map is full: a controller listed first can then refer to one
        // listed last.
        foreach (var binding in _controllers) binding.Wire(byClass[binding.ClassName], scene, byClass, _layoutFile);
        // Binding the nodes needs the controllers in the map, and the final check must come last
        // to see the scene fully connected.
        foreach (var template in _nodes) template.Bind(scene, byClass, _layoutFile);
        foreach (var template in _nodes) template.CheckOver(scene, _layoutFile);
        return scene;
    }

    internal sealed record AudioSourceTemplate(string Name, string Clip, bool Loop, float Volume)
    {
        /// <summary>
        /// Name and clip are required; an entry with just those two does not loop and plays at
        /// volume 1. A given volume must lie from 0 to 1.
        /// </summary>
        public static AudioSourceTemplate Read(ScreenJson r, JsonElement e, string at)
        {
            r.ExpectObject(e, at, "name", "clip", "loop", "volume");
            return new AudioSourceTemplate(r.RequiredString(e, at, "name"), r.RelativeName(r.RequiredString(e, at, "clip"), $"{at}.clip"),
                r.OptionalBool(e, at, "loop") ?? false, r.OptionalFloat(e, at, "volume", 0, 1) ?? 1f);
        }
    }
}
