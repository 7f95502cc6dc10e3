using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Real requests until a script says otherwise with a net line; from then on, the script's answers on game time.
/// </summary>
public sealed class ScriptableWeb(IWebRequests real, double timeoutSeconds) : IWebRequests, IFrameService, IDisposable
{
    private ScriptedWebRequests? _scripted;

    public void Script(ScriptedWebRequests.State mode, int statusCode)
    {
        _scripted ??= new ScriptedWebRequests(timeoutSeconds);
        _scripted.Mode = mode;
        _scripted.StatusCode = statusCode;
    }

    public void Get(string address, Action<WebResult> done)
    {
        if (_scripted != null) _scripted.Get(address, done);
        else real.Get(address, done);
    }

    public void Tick(double time) => _scripted?.Tick(time);

    public void Dispose() => (real as IDisposable)?.Dispose();
}
