namespace TapGame.Platform.Contracts;

public interface IWebRequests
{
    /// <summary>Sends a GET; <paramref name="done"/> runs later on the main thread.</summary>
    void Get(string address, Action<WebResult> done);
}
