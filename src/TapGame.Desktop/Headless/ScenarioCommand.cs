using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>
/// One line of a scenario script, checked and taken apart once: each command is a record of its own with just the
/// parts it has. The set is closed (the constructor is private), so the runner's match on it is the whole language.
/// </summary>
public abstract record ScenarioCommand
{
    private ScenarioCommand(int line) => Line = line;

    /// <summary>The line of the script it was read from, counted from 1.</summary>
    public int Line { get; }

    /// <summary><c>wait S</c>: runs the game for S seconds of game time.</summary>
    public sealed record Wait(int Line, double Seconds) : ScenarioCommand(Line);

    /// <summary><c>until NAME VALUE [within S]</c>: runs frames until NAME has VALUE.</summary>
    public sealed record Until(int Line, ScenarioName Name, string Value, double Within) : ScenarioCommand(Line);

    /// <summary><c>press OP [CODE]</c>: presses the button on screen bound to the operation.</summary>
    public sealed record Press(int Line, string Operation, int? Code) : ScenarioCommand(Line);

    /// <summary><c>call [Class.]OP [CODE]</c>: runs an operation as its button would, on screen or not.</summary>
    public sealed record CallOperation(int Line, string? Class, string Operation, int? Code) : ScenarioCommand(Line);

    /// <summary><c>type Class.field TEXT</c>: puts TEXT into an input field as a player's typing would.</summary>
    public sealed record TypeText(int Line, ScenarioName Field, string Text) : ScenarioCommand(Line);

    /// <summary><c>set Class.field VALUE</c>.</summary>
    public sealed record SetField(int Line, ScenarioName Field, string Value) : ScenarioCommand(Line);

    /// <summary><c>expect NAME VALUE</c>.</summary>
    public sealed record Expect(int Line, ScenarioName Name, string Value) : ScenarioCommand(Line);

    /// <summary><c>expect-log TEXT</c>.</summary>
    public sealed record ExpectLog(int Line, string Text) : ScenarioCommand(Line);

    /// <summary><c>expect-no-log TEXT</c>.</summary>
    public sealed record ExpectNoLog(int Line, string Text) : ScenarioCommand(Line);

    /// <summary><c>expect-log-count TEXT N</c>.</summary>
    public sealed record ExpectLogCount(int Line, string Text, int Count) : ScenarioCommand(Line);

    /// <summary><c>state</c>.</summary>
    public sealed record State(int Line) : ScenarioCommand(Line);

    /// <summary><c>log</c>.</summary>
    public sealed record Log(int Line) : ScenarioCommand(Line);

    /// <summary><c>restart</c>.</summary>
    public sealed record Restart(int Line) : ScenarioCommand(Line);

    /// <summary><c>screenshot FILE</c>.</summary>
    public sealed record Screenshot(int Line, string File) : ScenarioCommand(Line);

    /// <summary><c>screen WIDTHxHEIGHT</c>: later screenshots are drawn at the size the window opens at on such a screen.</summary>
    public sealed record Screen(int Line, int Width, int Height) : ScenarioCommand(Line);

    /// <summary><c>store KEY VALUE</c>: writes the store file as another program would.</summary>
    public sealed record Store(int Line, string Key, int Value) : ScenarioCommand(Line);

    /// <summary><c>net [ADDRESS] up|down|hang|status CODE</c>; a null address is every probe.</summary>
    public sealed record Net(int Line, string? Address, ScriptedWebRequests.State Mode, int Status) : ScenarioCommand(Line);

    /// <summary><c>repeat N COMMAND</c>.</summary>
    public sealed record Repeat(int Line, int Rounds, ScenarioCommand Command) : ScenarioCommand(Line);

    /// <summary>An ads line that says how the simulated service answers from now on.</summary>
    public abstract record AdsAnswer : ScenarioCommand
    {
        private AdsAnswer(int line) : base(line) { }

        /// <summary><c>ads init ok|fail</c>.</summary>
        public sealed record Init(int Line, SimulatedAdService.Answer Answer) : AdsAnswer(Line);

        /// <summary><c>ads init later S</c>, or <c>ads init never</c> (an infinite wait).</summary>
        public sealed record InitAfter(int Line, double Seconds) : AdsAnswer(Line);

        /// <summary><c>ads load ok|fail</c>.</summary>
        public sealed record Load(int Line, SimulatedAdService.Answer Answer) : AdsAnswer(Line);

        /// <summary><c>ads banner ok|fail</c>.</summary>
        public sealed record Banner(int Line, SimulatedAdService.Answer Answer) : AdsAnswer(Line);

        /// <summary><c>ads show completed|skipped|unknown|fail</c>; a null outcome is a show that fails.</summary>
        public sealed record Show(int Line, ShowCompletionState? Outcome) : AdsAnswer(Line);
    }

    /// <summary><c>ads click</c>, <c>ads banner click</c>, <c>ads banner hidden</c>: something happens to an ad now.</summary>
    public sealed record AdsEvent(int Line, AdEvent Event) : ScenarioCommand(Line);

    /// <summary><c>ads report PLACEMENT completed|skipped|unknown</c>: a show's report for a placement, sent to every unit that asked.</summary>
    public sealed record AdsReport(int Line, string Placement, ShowCompletionState Outcome) : ScenarioCommand(Line);
}

/// <summary>What a script can do to an ad on screen.</summary>
public enum AdEvent { Click, BannerClick, BannerHidden }
