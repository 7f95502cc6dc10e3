using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

/// <summary>Web requests for a run that has none configured: every request fails as a network error would.</summary>
public sealed class NoWebRequests : IWebRequests
{
    public void Get(string address, Action<WebResult> done) => done(new WebResult(NetworkError: true, StatusCode: 0));
}
