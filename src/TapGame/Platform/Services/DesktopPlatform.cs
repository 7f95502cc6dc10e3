/*
 * Answers that the platform is not iOS; GameServices falls back on it when given no other.
 */
namespace TapGame.Platform.Services;

public sealed class DesktopPlatform : IPlatformInfo
{
    public bool IsIOS => false;
}
