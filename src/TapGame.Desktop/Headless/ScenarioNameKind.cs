/*
 * Tells the runtime what a parsed NAME points at; Field covers controllers.
 */
namespace TapGame.Desktop.Headless;

public enum ScenarioNameKind { Field, PrefsKey, PrefsCount, SceneIndex, Time, BrowserLast, BrowserCount }
