using System.CommandLine;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using TapGame.Desktop.Audio;
using TapGame.Desktop.Headless;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Files;
using TapGame.Platform.Services;

namespace TapGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.OneArena();
        StandardStreams.Hold();
        UseUtf8Console();
        var dataDir = new Option<string>("--data-dir") { HelpName = "DIR", Description = "Where the saved game and the log live (default: the desktop's folder for application data; README says which)" };
        var settings = new Option<string>("--settings") { HelpName = "FILE", Description = "A settings file used instead of the settings.json beside the program" };
        var seed = new Option<int?>("--seed")
        {
            HelpName = "N", Description = "Seed of the random numbers, for a run that repeats itself",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
                result.AddError($"--seed needs a whole number, not '{text}'");
                return null;
            },
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a virtual clock, driven by --script" };
        var script = new Option<string>("--script") { HelpName = "FILE|-", Description = "The scenario script of a headless run; - reads it from standard input" };
        var screens = new Option<string>("--screens") { HelpName = "DIR", Description = "Screen data used instead of the screens folder beside the program" };
        var logConsole = new Option<bool>("--log-console", "-v") { Description = "Print every debug line on the console as well as in the log file (otherwise it shows only problems)" };
        var buttonMap = new Option<string>("--button-map") { HelpName = "FILE", Description = "Keep FILE up to date with where the window's buttons are (JSON), for tests that drive the window" };
        var exportProgress = new Option<string>("--export-progress") { HelpName = "FILE", Description = "Write the whole progress (the saved game and the statistics, achievements and levels beside it) to FILE, then end" };
        var importProgress = new Option<string>("--import-progress") { HelpName = "FILE", Description = "Replace the whole progress with what FILE holds, then end; refused, with nothing changed, while the game runs or when FILE is damaged" };
        // For bench/run.sh only, so they stay out of --help: bench/README.md describes them.
        var benchReport = new Option<string>("--bench-report") { Hidden = true };
        var benchWarmUp = new Option<double>("--bench-warmup") { Hidden = true };
        var frames = new Option<long?>("--frames") { Hidden = true };
        var noVsync = new Option<bool>("--no-vsync") { Hidden = true };
        // For scripts/install.sh and packaging/make-icons.sh: the desktops' icon files, drawn by the game's own art.
        var writeIcon = new Option<string>("--write-icon") { Hidden = true };
        var root = new RootCommand("TapGame: tap to earn money, buy upgrades, and watch the counter grow.")
        {
            dataDir, settings, seed, headless, script, screens, logConsole, buttonMap, exportProgress, importProgress, benchReport, benchWarmUp,
            frames, noVsync, writeIcon,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        // --help and --version answer for themselves.
        if (parsed.Action is not null) return parsed.Invoke();
        if (parsed.GetValue(writeIcon) is { } iconFile)
            return IconFiles.Write(iconFile, GameSetup.AssetsDirectory) is { } iconProblem ? Refuse(iconProblem) : ExitCodes.Done;

        var options = new GameOptions
        {
            DataDirectory = parsed.GetValue(dataDir),
            SettingsFile = parsed.GetValue(settings),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            Script = parsed.GetValue(script),
            ScreensDirectory = parsed.GetValue(screens),
            ButtonMapFile = parsed.GetValue(buttonMap),
            LogToConsole = parsed.GetValue(logConsole),
            Bench = new BenchOptions
            {
                ReportFile = parsed.GetValue(benchReport), WarmUpSeconds = parsed.GetValue(benchWarmUp),
                Frames = parsed.GetValue(frames), NoVsync = parsed.GetValue(noVsync),
            },
        };
        if (parsed.GetValue(exportProgress) is { } exportFile)
            return ProgressBackup.Export(options.ResolveDataDirectory(StandardStreams.Errors), exportFile) is { } exportProblem
                ? Refuse(exportProblem.Problem, exportProblem.ExitCode)
                : ExitCodes.Done;
        if (parsed.GetValue(importProgress) is { } importFile)
            return ProgressBackup.Import(options.ResolveDataDirectory(StandardStreams.Errors), importFile) is { } importProblem
                ? Refuse(importProblem.Problem, importProblem.ExitCode)
                : ExitCodes.Done;
        if (options.Headless && string.IsNullOrEmpty(options.Script)) return Refuse("--headless needs --script FILE (or --script - for standard input)");
        if (!options.Headless && options.Script != null) return Refuse("--script is for headless runs: add --headless");
        if (options.ButtonMapFile != null && options.Headless) return Refuse("--button-map is for the window: leave out --headless");
        if (options.ButtonMapFile is { } map && Path.GetDirectoryName(Path.GetFullPath(map)) is { } folder && !Directory.Exists(folder))
            return Refuse($"--button-map {map}: the folder {folder} does not exist");

        if (options.Headless && (options.Bench.Watching || options.Bench.NoVsync)) return Refuse("--bench-report, --frames and --no-vsync are for the window: leave out --headless");
        if (options.Bench.Frames is <= 0) return Refuse("--frames needs a positive whole number");
        if (options.Bench.WarmUpSeconds < 0) return Refuse("--bench-warmup needs seconds, 0 or more");

        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>
    /// The game's log lines are Russian, and a script may be piped in: a Windows console starts in the machine's
    /// old code page, which turns them into question marks both ways. Standard input, output and error are read and
    /// written as UTF-8 everywhere, whether they are a console, a pipe or a file; a console is also told to show UTF-8,
    /// where there is one (a windowed program started from the desktop has none).
    /// </summary>
    private static void UseUtf8Console()
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var (input, output) = (Console.InputEncoding, Console.OutputEncoding);
                Console.InputEncoding = utf8;
                Console.OutputEncoding = utf8;
                // A borrowed console is the player's command prompt: it gets its own code page back when the game ends.
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    try { (Console.InputEncoding, Console.OutputEncoding) = (input, output); }
                    catch (IOException) { }
                };
            }
            catch (IOException) { }
        }
        Console.SetIn(TextReader.Synchronized(new StreamReader(Console.OpenStandardInput(), utf8, detectEncodingFromByteOrderMarks: true)));
        Console.SetOut(TextWriter.Synchronized(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true }));
        Console.SetError(TextWriter.Synchronized(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true }));
    }

    private static int Refuse(string problem, int exitCode = ExitCodes.BadConfiguration)
    {
        StandardStreams.Errors.WriteLine($"tapgame: {problem}");
        return exitCode;
    }

    /// <summary>
    /// A script written by hand is a few kilobytes and a generated soak a few tens of megabytes; no command needs a
    /// line longer than a screenful. Lines are read as they come, so a script on standard input may be written while
    /// the game runs.
    /// </summary>
    private const long MaxScriptBytes = 256 * InputFile.Mebibyte;
    private const int MaxScriptLine = 64 * 1024;

    private static int RunHeadless(GameOptions options)
    {
        var script = options.Script == "-" ? "on standard input" : options.Script!;
        TextReader reader;
        try
        {
            if (options.Script == "-")
            {
                if (StandardStreams.OpenInput() is not { } input)
                    return Refuse("--script -: standard input is closed; give the script on standard input or name its FILE");
                reader = InputFile.OpenLines(input, MaxScriptBytes, MaxScriptLine);
            }
            else reader = InputFile.OpenLines(options.Script!, MaxScriptBytes, MaxScriptLine);
        }
        catch (InputFileException e) { return Refuse($"the script {script} {e.Problem}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"cannot read the script {options.Script}: {e.Message}");
        }
        // Past a bound in the middle of a run the script is as unusable as at its start: the same line, the same code.
        try
        {
            using var signals = new CloseSignals();
            using (reader) using (var output = StandardStreams.OpenOutput())
                return HeadlessHost.Run(options, reader, output, StandardStreams.Errors, signals);
        }
        catch (InputFileException e) { return Refuse($"the script {script} {e.Problem}"); }
    }

    /// <summary>
    /// The start-up allocates about 8 MB, most of it garbage by the first frame (the screen data's documents, a trial
    /// build of every scene), and then the frames allocate next to nothing, so no collection ever came to it: the
    /// garbage stayed resident for the whole game. One full collection, once the first frame is on screen, hands
    /// that memory back to the system (about 6 MB; some 5 ms, on the start screen).
    /// </summary>
    private static void ReleaseStartUpGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>
    /// The game is made on a thread of its own (<see cref="WindowGame"/>), its first frame drawn ahead, while the
    /// main thread starts the display, which SDL wants it for; the window then opens with little left to draw. The
    /// main thread loads SDL, starts the threads and loads the display's libraries, and nothing more before the display.
    /// </summary>
    private static int RunWindow(GameOptions options)
    {
        using var signals = new CloseSignals();
        // SDL itself before the threads: each one's start waits while a library loads.
        VideoEnvironment.Prepare();
        var displayLoaded = new ManualResetEventSlim();
        var preparing = WindowGame.Start(options, displayLoaded);
        try { DisplayLibraries.Load(); }
        finally { displayLoaded.Set(); }

        var videoStarted = WindowHost.StartVideo();
        try
        {
            using var game = preparing.GetAwaiter().GetResult();
            if (game.Refusal is { } refusal)
            {
                // A player who starts the game again while it runs wants that window: it comes forward, and this
                // copy goes without a word.
                if (refusal.AnotherCopy && FrontRequest.Ask(game.DataDirectory, 6 * FrontRequest.LookEvery)) return refusal.ExitCode;
                var code = Refuse(refusal.Problem, refusal.ExitCode);
                // Nothing to save: a stop from outside, heard already or while the message box shows, ends a refused
                // start at once with its own exit code.
                signals.WhenHeard(() => Environment.Exit(code));
                if (refusal.AnotherCopy) ProblemBox.Show(OwnTexts.SecondCopy.For(new DesktopPlatform().SystemLanguage), asSentence: false);
                else if (refusal.OnScreen) ProblemBox.Show(refusal.Problem);
                return code;
            }
            var buttonMap = options.ButtonMapFile is { } map ? new ButtonMap(Path.GetFullPath(map)) : null;
            // Without a sound device this is a silent backend, and the log says why.
            var ended = WindowHost.Run(new WindowRunOptions
            {
                Runtime = game.Runtime, Renderer = game.Renderer, Frame = game.Frame, Ads = game.Ads, Signals = signals,
                WindowWidth = game.Settings.WindowWidth, WindowHeight = game.Settings.WindowHeight,
                PlacementFile = game.PlacementFile, KeptPlacement = game.KeptPlacement,
                Bench = options.Bench, Report = game.Report, ButtonMap = buttonMap,
                AfterFirstFrame = () =>
                {
                    game.Audio.Open(SdlAudioBackend.TryCreate(GameSetup.AssetsDirectory, game.Log));
                    ReleaseStartUpGarbage();
                },
                FrontRequests = new FrontRequest(game.DataDirectory),
                StoreProgress = Stored,
            });
            return ended == ExitCodes.Done ? Stored() : ended;

            int Stored() => game.ProgressStored() ? ExitCodes.Done : Refuse(WindowGame.ProgressLost(game.DataDirectory), ExitCodes.ProgressNotStored);
        }
        finally { if (videoStarted) WindowHost.StopVideo(); }
    }
}
