/*
 * Discards each line, so code that needs an IDebugLog runs without output.
 */
namespace TapGame.Platform.Services;

public sealed class NullDebugLog : IDebugLog
{
    public void Write(string line) { }
}
