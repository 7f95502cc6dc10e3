using TapGame.Platform.Contracts;

namespace TapGame.Platform.Services;

/// <summary>
/// Real GET requests. The answer comes back through the main-thread queue; a request that takes longer than the
/// time-out counts as no answer at all, so a probe can never hang for good.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "This is the web requests service itself; its answers reach the game through the main-thread queue.")]
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;

    public HttpWebRequests(MainThreadQueue mainThread, double timeoutSeconds)
    {
        _mainThread = mainThread;
        _client = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            ConnectTimeout = TimeSpan.FromSeconds(timeoutSeconds),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            Timeout = TimeSpan.FromSeconds(timeoutSeconds),
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("TapGame/3");
    }

    public void Get(string address, Action<WebResult> done)
    {
        _ = Send(address, done);
    }

    private async Task Send(string address, Action<WebResult> done)
    {
        WebResult result;
        try
        {
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            result = new WebResult(false, (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            result = new WebResult(true, 0);
        }
        _mainThread.Post(() => done(result));
    }

    public void Dispose() => _client.Dispose();
}
