namespace TapGame.Desktop.Window;

/// <summary>What a key or a gamepad button asks of the focus.</summary>
public enum NavigationCommand
{
    None,
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Press the focused button; with nothing focused, tap.</summary>
    Press,
    /// <summary>Press the panel's close or back button; with none, let go of the focus.</summary>
    Back,
    /// <summary>Press the tap button, wherever the focus is.</summary>
    Tap,
}
