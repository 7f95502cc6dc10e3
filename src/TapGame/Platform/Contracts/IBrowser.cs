namespace TapGame.Platform.Contracts;

public interface IBrowser
{
    /// <summary>Opens an absolute http or https address; anything else is refused with one log line.</summary>
    void Open(string address);
}
