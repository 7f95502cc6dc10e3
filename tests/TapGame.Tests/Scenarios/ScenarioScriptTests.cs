/*
 * Feeds the .txt scripts found in the Scenarios folder of the test output to the headless host as
 * its input and requires exit code 0, so a script copied there becomes a test case without further
 * code.
 */
using TapGame.Desktop;
using TapGame.Desktop.Headless;

namespace TapGame.Tests.Scenarios;

/// <summary>Every scenario script beside this class, run through the headless host as `tapgame --headless` would.</summary>
public class ScenarioScriptTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Scenarios");

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Ordinal order gives the same case order under any culture; the bare file name keeps
        // machine paths out of the case names.
        foreach (var file in Directory.GetFiles(Folder, "*.txt").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Runs_to_its_end(string script)
    {
        using var reader = File.OpenText(Path.Combine(Folder, script));
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessHost.Run(new GameOptions { Headless = true, Script = script }, reader, output, errors);
        Assert.True(code == 0, $"{script} exited with {code}: {errors}");
    }
}
