namespace TapGame.Platform.Services;

/// <summary>The answer of one GET: a network error means no answer came from the server at all.</summary>
public readonly record struct WebResult(bool NetworkError, int StatusCode);

public interface IWebRequests
{
    /// <summary>Sends a GET; <paramref name="done"/> runs later on the main thread.</summary>
    void Get(string address, Action<WebResult> done);
}
