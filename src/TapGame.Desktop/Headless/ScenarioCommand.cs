namespace TapGame.Desktop.Headless;

/// <summary>One line of a scenario script, checked and taken apart; which parts are set depends on the verb.</summary>
public sealed record ScenarioCommand(int Line, ScenarioVerb Verb)
{
    /// <summary>The NAME of until and expect, the FIELD of type.</summary>
    public ScenarioName? Name { get; init; }

    /// <summary>The VALUE of until, expect and set, the TEXT of type and the log checks, the FILE of screenshot, the KEY of store, the words of net and ads.</summary>
    public string Text { get; init; } = "";

    /// <summary>The length of wait, the limit of until.</summary>
    public double Seconds { get; init; }

    /// <summary>The class named by <c>call Class.OP</c>; null when call leaves it to the operation's name.</summary>
    public string? Class { get; init; }

    /// <summary>The operation of press and call.</summary>
    public string Operation { get; init; } = "";

    /// <summary>The CODE of press and call, the VALUE of store, the count of expect-log-count, the rounds of repeat.</summary>
    public int? Code { get; init; }

    /// <summary>The probe a net line names (its number from 1, or the address); null for all of them.</summary>
    public string? Address { get; init; }

    /// <summary>The command a repeat line runs.</summary>
    public ScenarioCommand? Repeated { get; init; }
}
