namespace TapGame.Platform.Runtime;

/// <summary>An image that runs its binding when a press on it is released on it.</summary>
public class Button(string name) : ImageNode(name)
{
    public ButtonBinding? On { get; internal set; }

    /// <summary>True between a press on the button and its release, for the pressed look.</summary>
    public bool Pressed { get; internal set; }
}
