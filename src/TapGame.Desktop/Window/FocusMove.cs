namespace TapGame.Desktop.Window;

/// <summary>Where a key or the gamepad asks the focus to go.</summary>
public enum FocusMove { Next, Previous, Up, Down, Left, Right }
