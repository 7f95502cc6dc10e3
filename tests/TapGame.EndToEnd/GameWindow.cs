using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using TapGame.Desktop;

namespace TapGame.EndToEnd;

/// <summary>
/// The program a player starts, in a real window on an X server of its own, online through a loopback server,
/// with its own data directory and settings; driven only by real X input events (xdotool) and read back from the
/// window's pixels, its button map, its store and its log. Disposing ends the game, the X server and the loopback
/// server, whatever state the test left them in, and removes the data directory.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The window is the layout's own size, so an offscreen screenshot compares with it pixel for pixel.</summary>
    public const int Width = 720, Height = 1280;

    /// <summary>How long any one thing may take to show up: generous, since CI runs these beside other test projects.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(20);

    // A video's skip button comes up after 5 seconds: this leaves a busy machine time to press it before the end.
    private const double RewardedVideoSeconds = 8;

    // The window and the offscreen surface round a few blends a level apart; a changed text, panel or colour
    // differs by far more, over far more pixels.
    private const int ChannelTolerance = 8;
    private const double ShareAllowedToDiffer = 0.001;

    private readonly string _story;
    private readonly Desktop _desktop;
    private readonly string _root = Directory.CreateTempSubdirectory("tapgame-e2e-").FullName;
    private readonly IReadOnlyDictionary<string, int>? _savedGame;
    private ProbeServer? _server;
    private ChildProcess? _xvfb;
    private ChildProcess? _windowManager;
    private XDisplay? _x;
    private ChildProcess? _game;
    private ulong _window;
    private ButtonMapView? _lastMap;
    private int _offscreenRuns;
    private readonly bool _recordSound;
    private int _launches;

    private GameWindow(string story, IReadOnlyDictionary<string, int>? savedGame, Desktop desktop, bool recordSound)
    {
        _story = story;
        _savedGame = savedGame;
        _desktop = desktop;
        _recordSound = recordSound;
    }

    /// <summary>What this start of the game has played, when it was started to record its sound.</summary>
    public SoundRecording Sound { get; private set; } = null!;

    public string DataDirectory => Path.Combine(_root, "data");
    private string SettingsFile => Path.Combine(_root, "settings.json");
    private string MapFile => Path.Combine(_root, "buttons.json");
    private string ReportFile => Path.Combine(_root, "report.txt");
    private string LogFile => Path.Combine(DataDirectory, GameSetup.LogFileName);
    private string DisplayName { get; set; } = "";

    /// <summary>How many requests the game's connectivity checks have sent to the loopback server.</summary>
    public int ProbeRequests => _server!.Requests;

    /// <summary>
    /// Starts everything and waits for the window's first frame; <paramref name="savedGame"/> is the store the game
    /// finds (none: a first run), <paramref name="desktop"/> the screen it opens on (by default one a little larger
    /// than the layout's own size, without a window manager). With <paramref name="recordSound"/> each start's sound
    /// goes to a file of its own through SDL's disk driver, to be read from <see cref="Sound"/>.
    /// </summary>
    public static GameWindow Start(IReadOnlyDictionary<string, int>? savedGame = null, Desktop? desktop = null, bool recordSound = false,
        [CallerMemberName] string story = "")
    {
        var game = new GameWindow(story, savedGame, desktop ?? Desktop.Plain, recordSound);
        try
        {
            game._server = new ProbeServer();
            game.StartXServer();
            if (game._desktop.WindowManager) game.StartWindowManager();
            game.WriteSettings();
            if (savedGame != null) SavedGame.Write(game.DataDirectory, savedGame);
            game.Launch();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private void StartXServer()
    {
        var display = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // -displayfd 1: the server takes the first free display itself and says which on standard output, once it listens.
        _xvfb = ChildProcess.Start("Xvfb", ["-displayfd", "1", "-screen", "0", $"{_desktop.ScreenWidth}x{_desktop.ScreenHeight}x24", "-nolisten", "tcp", "-noreset"],
            "apt-get install xvfb", onLine: line =>
            {
                if (int.TryParse(line.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    display.TrySetResult(":" + n.ToString(CultureInfo.InvariantCulture));
            });
        if (!display.Task.Wait(Patience))
            Assert.Fail($"Xvfb did not say which display it took within {Patience.TotalSeconds} s; it wrote:\n{_xvfb.RecentOutput}");
        DisplayName = display.Task.Result;
        _x = new XDisplay(DisplayName);
    }

    private void StartWindowManager()
    {
        _windowManager = ChildProcess.Start("openbox", [], "apt-get install openbox", new Dictionary<string, string?> { ["DISPLAY"] = DisplayName });
        Until(() => _x!.HasWindowManager() ? "" : null, "the window manager to start");
    }

    /// <summary>The settings that ship with the program, online through the loopback server and with short ad timings.</summary>
    private void WriteSettings()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GameOptions.SettingsFileName));
        var settings = JsonNode.Parse(shipped, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        settings["probeAddresses"] = new JsonArray(_server!.Address);
        settings["adLoadSeconds"] = 0.2;
        settings["rewardedVideoSeconds"] = RewardedVideoSeconds;
        settings["requestTimeoutSeconds"] = 5.0;
        settings["windowWidth"] = _desktop.WindowWidth;
        settings["windowHeight"] = _desktop.WindowHeight;
        File.WriteAllText(SettingsFile, settings.ToJsonString());
    }

    /// <summary>Starts the program on the data directory as it stands, and waits for its window's first frame.</summary>
    private void Launch()
    {
        StartProgram();
        WaitForMap(_ => true, "the window's first frame");
        _window = ulong.Parse(Until(FindWindow, "the window on the X server"), CultureInfo.InvariantCulture);
        // The device opens after the first frame; the driver says where it writes and in what format as it does.
        if (_recordSound) Sound = Until(() => SoundRecording.FromAnnouncement(_game!.RecentOutput), "the disk audio driver to say where it writes");
    }

    private void StartProgram(Action<string>? onLine = null)
    {
        File.Delete(MapFile);
        _lastMap = null;
        var environment = ProgramEnvironment();
        if (_recordSound)
        {
            environment["SDL_AUDIO_DRIVER"] = "disk";
            environment["SDL_AUDIO_DISK_OUTPUT_FILE"] = Path.Combine(_root, $"sound-{++_launches}.raw");
        }
        _game = ChildProcess.Start(TestedProgram.FileName,
            [.. TestedProgram.Prefix, "--data-dir", DataDirectory, "--settings", SettingsFile, "--button-map", MapFile, "--seed", "0", "--bench-report", ReportFile],
            "install the .NET SDK", environment, onLine);
    }

    /// <summary>The program on this test's X server, and no other display.</summary>
    private Dictionary<string, string?> ProgramEnvironment() =>
        new() { ["DISPLAY"] = DisplayName, ["SDL_VIDEO_DRIVER"] = "x11", ["WAYLAND_DISPLAY"] = null };

    /// <summary>The program's window by its process (its title is UTF-8, which this xdotool cannot match by name).</summary>
    private string? FindWindow()
    {
        var (exit, output) = Xdotool("search", "--onlyvisible", "--pid", _game!.Id.ToString(CultureInfo.InvariantCulture));
        if (exit != 0) return null;
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return ulong.TryParse(first, CultureInfo.InvariantCulture, out _) ? first : null;
    }

    // ---- the player's hands ----

    /// <summary>
    /// Clicks the middle of a button once it is on screen with nothing over it; more than once, with
    /// <paramref name="delayMs"/> between clicks (by default as fast as X takes them).
    /// </summary>
    public void Click(string button, int times = 1, int delayMs = 1)
    {
        var target = WaitForButton(button);
        var click = times == 1 ? new[] { "click", "1" } : ["click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", delayMs.ToString(CultureInfo.InvariantCulture), "1"];
        Run(["mousemove", "--window", _window.ToString(CultureInfo.InvariantCulture),
            target.CentreX.ToString(CultureInfo.InvariantCulture), target.CentreY.ToString(CultureInfo.InvariantCulture), .. click]);
    }

    /// <summary>The window manager's minimise button; <see cref="Restore"/> brings the window back.</summary>
    public void Minimise() => Run(["windowminimize", "--sync", _window.ToString(CultureInfo.InvariantCulture)]);

    public void Restore() => Run(["windowactivate", "--sync", _window.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>Resizes and moves the window, as a player dragging its edges and title bar would.</summary>
    public void Place(int x, int y, int width, int height)
    {
        var window = _window.ToString(CultureInfo.InvariantCulture);
        Run(["windowmove", "--sync", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)]);
        Run(["windowsize", "--sync", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>Waits until the window's title, as the X server has it, is <paramref name="title"/>.</summary>
    public void WaitForTitle(string title) => Until(() =>
    {
        var (exit, output) = Xdotool("getwindowname", _window.ToString(CultureInfo.InvariantCulture));
        return exit == 0 && output.Trim() == title ? "" : null;
    }, $"the window's title to be \"{title}\"");

    /// <summary>Where the window's content is on the screen, and its size, as the X server has it.</summary>
    public ScreenRect Geometry()
    {
        var (exit, output) = Xdotool("getwindowgeometry", "--shell", _window.ToString(CultureInfo.InvariantCulture));
        if (exit != 0) Assert.Fail($"xdotool getwindowgeometry failed with {exit}: {output}");
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return new ScreenRect(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until the window's geometry satisfies <paramref name="condition"/>.</summary>
    public ScreenRect WaitForGeometry(Func<ScreenRect, bool> condition, string what)
    {
        ScreenRect? last = null;
        return Until(() =>
        {
            last = Geometry();
            return condition(last) ? last : null;
        }, () => $"{what} (last seen {last})");
    }

    /// <summary>Waits for the window's report of becoming unseen (minimised, hidden) or seen again: frames drawn by then, and the game time.</summary>
    public (long Drawn, double GameTime) WaitForVisibility(bool seen, int occurrence = 1) => WaitForDrawn(seen ? "seen" : "unseen", occurrence);

    /// <summary>
    /// Waits for the window's first report, at or after the game time <paramref name="since"/>, of losing or gaining
    /// the focus: frames drawn by then, and the game time.
    /// </summary>
    public (long Drawn, double GameTime) WaitForFocusReport(bool focused, double since)
    {
        for (var i = 1; ; i++)
            if (WaitForDrawn(focused ? "focused" : "unfocused", i) is var report && report.GameTime >= since) return report;
    }

    private (long Drawn, double GameTime) WaitForDrawn(string word, int occurrence)
    {
        var parts = WaitForReport(word + " drawn ", occurrence).Split(' ');
        return (long.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[4], CultureInfo.InvariantCulture));
    }

    /// <summary>The frames from each release of the mouse that changed the counter to the first frame that showed it, once <paramref name="count"/> have come.</summary>
    public IReadOnlyList<int> WaitForTapFrames(int count) =>
        [.. Enumerable.Range(1, count).Select(i => int.Parse(WaitForReport("tap-to-present-ms ", i).Split(' ')[3], CultureInfo.InvariantCulture))];

    private string WaitForReport(string start, int occurrence) => Until(() =>
    {
        if (!File.Exists(ReportFile)) return null;
        using var file = new FileStream(ReportFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file);
        var lines = reader.ReadToEnd().Split('\n').Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
        return lines.Count >= occurrence ? lines[occurrence - 1] : null;
    }, $"the window to report \"{start.Trim()}\" {occurrence} time(s)");

    /// <summary>Another program takes the keyboard focus from the window; <see cref="TakeFocus"/> gives it back.</summary>
    public void LoseFocus() => _x!.Focus(0);

    public void TakeFocus() => _x!.Focus(_window);

    /// <summary>
    /// Presses a key (xdotool's names: Tab, Return, Escape, Down, F11, alt+Return) in the game's window, as a player would, <paramref name="times"/>
    /// over when asked, 80 presses a second; the mouse is not touched. Faster than that, X's events of a release and
    /// the next press carry the same millisecond, which SDL rightly takes for a key held down and repeating.
    /// </summary>
    public void Key(string key, int times = 1)
    {
        Run(["windowfocus", "--sync", _window.ToString(CultureInfo.InvariantCulture)]);
        Run(["key", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "12", key]);
    }

    /// <summary>Presses Tab until the focus ring is on the button, as a player would look for it.</summary>
    public void TabTo(string button)
    {
        WaitForButton(button);
        for (var i = 0; i < 30; i++)
        {
            var before = WaitForMap(_ => true, "the button map").Sequence;
            Key("Tab");
            var after = WaitForMap(m => m.Sequence != before, "the focus ring to move");
            if (after.ButtonFocus == button) return;
        }
        Assert.Fail($"thirty presses of Tab did not reach {button}.\n{Describe()}");
    }

    public void WaitForFocus(string button) => WaitForMap(m => m.ButtonFocus == button, $"the focus ring on {button}");

    /// <summary>Types on the keyboard, into whatever has the focus, as a player would.</summary>
    public void Type(string text) => Run(["type", "--delay", "30", text]);

    /// <summary>Asks the window to close, as the close button of a window manager does, and waits for the program to end.</summary>
    public int CloseWindow()
    {
        _x!.RequestClose(_window);
        if (!_game!.WaitForExit(Patience)) Assert.Fail($"the game did not end within {Patience.TotalSeconds} s of being asked to close its window.\n{Describe()}");
        return _game.ExitCode;
    }

    /// <summary>Sends the game a POSIX signal, as a terminal or a desktop would, and waits for the program to end.</summary>
    public int Signal(int signal)
    {
        _game!.Send(signal);
        if (!_game.WaitForExit(Patience)) Assert.Fail($"the game did not end within {Patience.TotalSeconds} s of signal {signal}.\n{Describe()}");
        return _game.ExitCode;
    }

    /// <summary>Ends the X server under the game, as a crash or a lost connection would, and waits for the program to end.</summary>
    public int LoseDisplay()
    {
        // The test's own connection first: Xlib would end this process too when the server goes.
        _x?.Dispose();
        _x = null;
        _xvfb!.Send(9);
        if (!_game!.WaitForExit(Patience)) Assert.Fail($"the game did not end within {Patience.TotalSeconds} s of losing its display.\n{Describe()}");
        return _game.ExitCode;
    }

    /// <summary>
    /// Starts the program again and sends it <paramref name="signal"/> as soon as its output shows
    /// <paramref name="text"/>, not waiting for the window; waits for the program to end.
    /// </summary>
    public int StartAgainAndSignal(int signal, string text)
    {
        EndPreviousStart();
        using var written = new ManualResetEventSlim();
        StartProgram(line => { if (line.Contains(text, StringComparison.Ordinal)) written.Set(); });
        if (!written.Wait(Patience)) Assert.Fail($"the game did not write {text} within {Patience.TotalSeconds} s.\n{Describe()}");
        return Signal(signal);
    }

    /// <summary>Starts a second copy of the program on the same data directory while this one plays, and waits for its end.</summary>
    public (int Code, string Output) StartSecondCopy()
    {
        using var second = ChildProcess.Start(TestedProgram.FileName, [.. TestedProgram.Prefix, "--data-dir", DataDirectory, "--settings", SettingsFile], "install the .NET SDK",
            ProgramEnvironment());
        if (!second.WaitForExit(Patience)) Assert.Fail($"the second copy did not end within {Patience.TotalSeconds} s: {second.RecentOutput}");
        return (second.ExitCode, second.RecentOutput);
    }

    /// <summary>
    /// Starts a second copy of the program on the same data directory while this one is held stopped, so that it
    /// cannot come to the front; sends the second <paramref name="signal"/> while its refusal's message box is on the
    /// screen, and gives its exit code.
    /// </summary>
    public int SecondCopyStoppedAtItsMessage(int signal)
    {
        const int stop = 19, carryOn = 18;
        _game!.Send(stop);
        try { return SecondCopyAtItsMessage(signal); }
        finally { _game.Send(carryOn); }
    }

    private int SecondCopyAtItsMessage(int signal)
    {
        using var refused = new ManualResetEventSlim();
        using var second = ChildProcess.Start(TestedProgram.FileName, [.. TestedProgram.Prefix, "--data-dir", DataDirectory, "--settings", SettingsFile], "install the .NET SDK",
            ProgramEnvironment(), line => { if (line.Contains("in use by another copy", StringComparison.Ordinal)) refused.Set(); });
        if (!refused.Wait(Patience)) Assert.Fail($"the second copy did not say it was refused within {Patience.TotalSeconds} s: {second.RecentOutput}");
        // The box follows the line within milliseconds; it carries no process id to find it by, and a stop before it
        // must end the copy the same way.
        Thread.Sleep(500);
        Assert.False(second.HasExited, $"the second copy ended with {(second.HasExited ? second.ExitCode : 0)} before its message box could be seen");
        second.Send(signal);
        if (!second.WaitForExit(Patience)) Assert.Fail($"the second copy did not end within {Patience.TotalSeconds} s of signal {signal}");
        return second.ExitCode;
    }

    /// <summary>Starts the program again on the same store, as a player coming back would.</summary>
    public void StartAgain()
    {
        EndPreviousStart();
        Launch();
    }

    private void EndPreviousStart()
    {
        if (_game is { HasExited: false }) throw new InvalidOperationException("close the window before starting the game again");
        _game?.Dispose();
    }

    private void Run(string[] arguments)
    {
        var (exit, output) = Xdotool(arguments);
        if (exit != 0) Assert.Fail($"xdotool {string.Join(' ', arguments)} failed with {exit}: {output}");
    }

    private (int Exit, string Output) Xdotool(params string[] arguments)
    {
        using var xdotool = ChildProcess.Start("xdotool", arguments, "apt-get install xdotool",
            new Dictionary<string, string?> { ["DISPLAY"] = DisplayName });
        if (!xdotool.WaitForExit(Patience)) Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within {Patience.TotalSeconds} s");
        return (xdotool.ExitCode, xdotool.RecentOutput);
    }

    // ---- what the player and the tests can see ----

    /// <summary>Waits until the window's button map satisfies <paramref name="condition"/>.</summary>
    public ButtonMapView WaitForMap(Func<ButtonMapView, bool> condition, string what) =>
        Until(() =>
        {
            var map = ButtonMapView.TryRead(MapFile);
            if (map is null) return null;
            _lastMap = map;
            return condition(map) ? map : null;
        }, what);

    /// <summary>Waits until the button is on screen and would take a press at its middle.</summary>
    public ScreenButton WaitForButton(string name) =>
        WaitForMap(m => m.Find(name) is { OnTop: true }, $"the button {name} to be on screen and on top").Find(name)!;

    public void WaitUntilGone(string name) => WaitForMap(m => m.Find(name) is null, $"the button {name} to leave the screen");

    /// <summary>Where the debug log ends now, so that a later wait looks only at what comes after.</summary>
    /// <summary>What the game has printed on its console lately: standard output and error together.</summary>
    public string ConsoleOutput => _game?.RecentOutput ?? "";

    /// <summary>Waits for a console line that contains <paramref name="text"/>.</summary>
    public void WaitForConsole(string text) =>
        Until(() => ConsoleOutput.Contains(text, StringComparison.Ordinal) ? "" : null, $"the console line with \"{text}\"");

    public long LogMark => File.Exists(LogFile) ? new FileInfo(LogFile).Length : 0;

    /// <summary>Waits for a debug line equal to <paramref name="line"/> written after <paramref name="since"/>.</summary>
    public void WaitForLog(string line, long since = 0) =>
        Until(() => LogLinesSince(since).Contains(line) ? "" : null, $"the debug line \"{line}\"");

    private List<string> LogLinesSince(long since)
    {
        if (!File.Exists(LogFile)) return [];
        using var file = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        file.Seek(Math.Min(since, file.Length), SeekOrigin.Begin);
        using var reader = new StreamReader(file);
        // Each line starts with its date and time: "yyyy-MM-dd HH:mm:ss.fff ".
        const int stamp = 24;
        return reader.ReadToEnd().Split('\n').Where(l => l.Length >= stamp).Select(l => l[stamp..].TrimEnd('\r')).ToList();
    }

    public IReadOnlyDictionary<string, int> Store => SavedGame.Read(DataDirectory);

    /// <summary>Waits until the store holds every one of the values, as written by the game while it runs.</summary>
    public void WaitForStore(params (string Key, int Value)[] expected) =>
        Until(() => expected.All(e => Store.Get(e.Key) == e.Value) ? "" : null,
            "the store to hold " + string.Join(", ", expected.Select(e => $"{e.Key}={e.Value}")));

    /// <summary>Waits until <paramref name="seconds"/> of sound have been played from <paramref name="from"/> on, and reads them.</summary>
    public float[] Hear(long from, double seconds)
    {
        var count = Sound.Frames(seconds);
        Until(() => Sound.Position >= from + count ? "" : null, $"{seconds} s of sound from {Sound.Seconds(from):0.00} s on");
        return Sound.Read(from, count);
    }

    /// <summary>Waits until the last tenth of a second played was silent, and gives the playback position then.</summary>
    public long WaitForQuiet(double quietDb)
    {
        var tenth = Sound.Frames(0.1);
        return long.Parse(Until(() =>
        {
            var now = Sound.Position;
            if (now < tenth) return null;
            var levels = SoundRecording.Levels(Sound.Read(now - tenth, tenth), (int)tenth);
            return levels[0] < quietDb ? now.ToString(CultureInfo.InvariantCulture) : null;
        }, "the sound to fall silent"), CultureInfo.InvariantCulture);
    }

    public Picture Capture() => _x!.Capture(_window);

    public Picture WaitForCapture(Func<Picture, bool> condition, string what) =>
        Until(() => Capture() is var p && condition(p) ? p : null, what);

    /// <summary>
    /// Waits until the window shows what <paramref name="expected"/> shows inside <paramref name="area"/> (the whole
    /// window when null), within a small tolerance; on failure both pictures are kept for a person to look at.
    /// </summary>
    public void WaitForPixels(Picture expected, string what, PixelRect? area = null)
    {
        var region = area ?? expected.Whole;
        Picture? last = null;
        var share = 1.0;
        try
        {
            Until(() =>
            {
                last = Capture();
                share = last.ShareDifferent(expected, region, ChannelTolerance);
                return share <= ShareAllowedToDiffer ? "" : null;
            }, what);
        }
        catch (Xunit.Sdk.XunitException e) when (last != null)
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "e2e-failures", _story);
            last.Save(Path.Combine(folder, "window.png"));
            expected.Save(Path.Combine(folder, "expected.png"));
            Assert.Fail($"{e.Message}\n{share:P2} of the pixels of {region} differ; the window and what was expected are in {folder}");
        }
    }

    /// <summary>
    /// What the headless scenario runner draws after <paramref name="script"/>, run on its own copy of the store this
    /// game started with and the same settings: what offscreen tests see.
    /// </summary>
    public Picture Offscreen(params string[] script)
    {
        var folder = Path.Combine(_root, "offscreen-" + ++_offscreenRuns);
        var data = Path.Combine(folder, "data");
        if (_savedGame != null) SavedGame.Write(data, _savedGame);
        var shot = Path.Combine(folder, "screen.png");
        var file = Path.Combine(folder, "script.txt");
        File.WriteAllLines(file, [.. script, "screenshot " + shot]);
        using var runner = ChildProcess.Start(TestedProgram.FileName,
            [.. TestedProgram.Prefix, "--headless", "--script", file, "--data-dir", data, "--settings", SettingsFile, "--seed", "0"], "install the .NET SDK");
        if (!runner.WaitForExit(Patience)) Assert.Fail($"the headless run did not finish within {Patience.TotalSeconds} s:\n{runner.RecentOutput}");
        if (runner.ExitCode != 0) Assert.Fail($"the headless run failed with {runner.ExitCode}:\n{runner.RecentOutput}");
        return Picture.Load(shot);
    }

    // ---- waiting ----

    private T Until<T>(Func<T?> attempt, string what) where T : class => Until(attempt, () => what);

    /// <summary>As above, with the description made when it is needed, so that it can tell what was last seen.</summary>
    private T Until<T>(Func<T?> attempt, Func<string> describe) where T : class
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(Patience.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            var result = attempt();
            if (result is not null) return result;
            if (_game is { HasExited: true }) Assert.Fail($"the game ended with exit code {_game.ExitCode} while waiting for {describe()}.\n{Describe()}");
            if (Stopwatch.GetTimestamp() > deadline) Assert.Fail($"waited {Patience.TotalSeconds} s for {describe()}.\n{Describe()}");
            Thread.Sleep(PollEvery);
        }
    }

    /// <summary>Everything a person needs to see why a story failed.</summary>
    private string Describe()
    {
        var log = LogLinesSince(0);
        return string.Join('\n',
            _lastMap?.ToString() ?? "no button map was written",
            SavedGame.Describe(Store),
            "the end of the debug log:", string.Join('\n', log.Skip(Math.Max(0, log.Count - 15))),
            "the end of the game's output:", string.Join('\n', (_game?.RecentOutput ?? "").Split('\n').TakeLast(15)));
    }

    public void Dispose()
    {
        // The game first, while its X server still runs; the server last, after everyone has let go of it.
        _game?.Dispose();
        _windowManager?.Dispose();
        _x?.Dispose();
        if (_xvfb != null)
        {
            // Asked first, so that it removes its socket and lock file; ended all the same if it does not.
            _xvfb.Terminate();
            _xvfb.WaitForExit(TimeSpan.FromSeconds(5));
            _xvfb.Dispose();
        }
        _server?.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A rectangle on the X screen, in pixels.</summary>
internal sealed record ScreenRect(int X, int Y, int Width, int Height);

/// <summary>The X screen a test's game opens on, the window size its settings ask for, and whether a window manager runs.</summary>
internal sealed record Desktop(int ScreenWidth, int ScreenHeight, int WindowWidth, int WindowHeight, bool WindowManager)
{
    public static readonly Desktop Plain = new(GameWindow.Width + 80, GameWindow.Height + 120, GameWindow.Width, GameWindow.Height, false);
}
