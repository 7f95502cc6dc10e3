/*
 * Takes debug output line by line, leaving its destination to the implementation.
 */
namespace TapGame.Platform.Services;

public interface IDebugLog
{
    void Write(string line);
}
