namespace TapGame.Tests;

/// <summary>
/// How tests are told apart by what they cost, as traits: <c>dotnet test --filter "Category!=Slow"</c> is the quick
/// suite (what mutation testing runs against every fault it makes), and <c>Category=Fault</c> the fault tests whose
/// figures scripts/reliability.sh prints. scripts/test.sh runs them all.
/// </summary>
internal static class TestCost
{
    public const string Category = "Category";

    /// <summary>A second or more a test, or real processes, sockets and time-outs, or thousands of saves.</summary>
    public const string Slow = "Slow";

    /// <summary>What the game does against damaged, hostile or failing surroundings.</summary>
    public const string Fault = "Fault";
}
