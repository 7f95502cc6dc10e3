namespace TapGame.Platform.Runtime;

/// <summary>
/// Whether a press at a node's centre lands on it, for a host that draws things of its own over the scene (the
/// simulated ads): the runtime's presses by name then follow the host's rule and are refused where a click would be.
/// </summary>
public interface IPressRule
{
    /// <summary>Null when a press at the node's centre lands on it; else what takes the press there, named for a person.</summary>
    string? CoveredBy(Node node);
}
