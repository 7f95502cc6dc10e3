namespace TapGame.Desktop.Headless;

/// <summary>The commands of a scenario script; their meaning stays fixed once they exist.</summary>
public enum ScenarioVerb
{
    Wait, Until, Press, Call, Type, Expect, ExpectLog, State, Log, Restart, Screenshot, Screen, Net, Ads,
    Set, ExpectNoLog, ExpectLogCount, Store, Repeat,
}
