/*
 * Tells callers whether the platform is iOS; the desktop implementation answers false.
 */
namespace TapGame.Platform.Services;

public interface IPlatformInfo
{
    bool IsIOS { get; }
}

public sealed class DesktopPlatform : IPlatformInfo
{
    public bool IsIOS => false;
}
