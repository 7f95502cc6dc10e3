namespace TapGame.Desktop.Headless;

public enum ScenarioValueKind { Integer, Number, Boolean, Text, Visibility, Vector, Colour }
