/*
 * Lets an implementation supply the platform answer, so callers need not query the system.
 */
namespace TapGame.Platform.Services;

public interface IPlatformInfo
{
    bool IsIOS { get; }
}
