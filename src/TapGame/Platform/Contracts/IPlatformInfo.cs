namespace TapGame.Platform.Contracts;

public interface IPlatformInfo
{
    /// <summary>The interface language (1–7) the system's own language suggests; 0 when it is none of the seven.</summary>
    int SystemLanguage => 0;
}
