namespace TapGame.Desktop.Headless;

/// <summary>One line of a scenario script, checked and taken apart; which parts are set depends on the verb.</summary>
public sealed record ScenarioCommand(int Line, ScenarioVerb Verb)
{
    /// <summary>The NAME of until and expect, the FIELD of type.</summary>
    public ScenarioName? Name { get; init; }

    /// <summary>The VALUE of until and expect, the TEXT of type and expect-log, the FILE of screenshot, the words of net and ads.</summary>
    public string Text { get; init; } = "";

    /// <summary>The length of wait, the limit of until.</summary>
    public double Seconds { get; init; }

    /// <summary>The class named by <c>call Class.OP</c>; null when call leaves it to the operation's name.</summary>
    public string? Class { get; init; }

    /// <summary>The operation of press and call.</summary>
    public string Operation { get; init; } = "";

    public int? Code { get; init; }
}
