/*
 * Drops each log line it is given and keeps no state, so one instance can serve many callers.
 */
using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

public sealed class NullDebugLog : IDebugLog
{
    public void Write(string line) { }
}
