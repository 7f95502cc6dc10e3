using TapGame.Platform.Contracts;

namespace TapGame.Platform.Runtime;

/// <summary>One game's screen: the node tree, one instance of every controller, and the tasks they started.</summary>
public sealed class Scene
{
    private readonly Dictionary<string, Node> _nodes = new(StringComparer.Ordinal);
    private readonly List<Controller> _controllers = new();
    private readonly Dictionary<string, IAudioSource> _audio = new(StringComparer.Ordinal);
    private readonly List<Node> _roots = new();

    internal Scene(int buildIndex, Theme theme, GameServices services, GameRuntime? runtime, GameClock clock)
    {
        BuildIndex = buildIndex;
        Theme = theme;
        Services = services;
        Runtime = runtime;
        Tasks = new TimedTaskScheduler(clock);
    }

    public int BuildIndex { get; }
    public Theme Theme { get; }

    /// <summary>The themes of all four games, by build index; this scene's alone where there is no runtime.</summary>
    public IReadOnlyList<Theme> Themes => Runtime?.Screens.Themes ?? [Theme];
    public GameServices Services { get; }
    public TimedTaskScheduler Tasks { get; }

    /// <summary>What the scene's screen may celebrate; written by the game, read only by the drawing.</summary>
    public Celebrations Celebrations { get; } = new();

    /// <summary>The runtime the scene lives in; null for a scene built only to check the screen data.</summary>
    internal GameRuntime? Runtime { get; }

    public IReadOnlyList<Node> Roots => _roots;
    public IReadOnlyList<Controller> Controllers => _controllers;
    public IReadOnlyDictionary<string, IAudioSource> AudioSources => _audio;
    public IReadOnlyDictionary<string, Node> Nodes => _nodes;

    /// <summary>Build index of the runtime's active scene: this one, until a load replaces it.</summary>
    public int ActiveSceneIndex => Runtime?.ActiveScene.BuildIndex ?? BuildIndex;

    /// <summary>Asks for a scene to replace this one when the current frame ends.</summary>
    public void LoadScene(int buildIndex) => Runtime?.RequestSceneLoad(buildIndex);

    /// <summary>The scene's controller of type <typeparamref name="T"/>, or the first that implements it.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var c in _controllers) if (c is T t) return t;
        return null;
    }

    public Node? FindNode(string name) => _nodes.GetValueOrDefault(name);

    /// <summary>The first node the screen data gives this role, in the layout's order.</summary>
    public Node? FindRole(NodeRole role)
    {
        foreach (var node in _nodes.Values) if (node.Role == role) return node;
        return null;
    }

    internal void AddRoot(Node node) => _roots.Add(node);

    internal bool TryRegister(Node node)
    {
        node.Scene = this;
        return _nodes.TryAdd(node.Name, node);
    }

    internal void AddController(Controller controller)
    {
        controller.AttachTo(this);
        _controllers.Add(controller);
    }

    internal void AddAudio(string name, IAudioSource source) => _audio[name] = source;

    /// <summary>The language of the labels that follow it; the interface's built-in texts are set by their own controller.</summary>
    public int Language { get; private set; }

    /// <summary>
    /// Shows every label that follows the language in <paramref name="language"/>; before one is chosen (0), in the
    /// system's language where it is one of the seven, else English.
    /// </summary>
    public void ShowLanguage(int language)
    {
        Language = language is >= 1 and <= 7 ? language : Services.Platform.SystemLanguage;
        foreach (var node in AllNodes())
            if (node is Label { Wording: { } wording } label)
                label.Text = wording.For(Language);
    }

    /// <summary>Depth-first, in draw order.</summary>
    public IEnumerable<Node> AllNodes()
    {
        var stack = new Stack<Node>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (var i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }

    /// <summary>The node that takes a press at a layout point: the top-most on-screen button or blocking panel.</summary>
    public Node? HitTest(System.Numerics.Vector2 point)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(_roots[i], point);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Null when a press at the node's centre lands on it; else the name of what takes the press there.</summary>
    public string? CoverOf(Node node)
    {
        var top = HitTest(node.LayoutCentre);
        return ReferenceEquals(top, node) ? null : top?.Name ?? "nothing that takes presses";
    }

    private static Node? HitTest(Node node, System.Numerics.Vector2 point)
    {
        if (!node.Displayed) return null;
        for (var i = node.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(node.Children[i], point);
            if (hit != null) return hit;
        }
        return node.TakesPresses && node.Contains(point) ? node : null;
    }
}
