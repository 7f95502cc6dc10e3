namespace TapGame.Platform.Contracts;

public interface IRandom
{
    /// <summary>A float from the closed interval [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An integer from the half-open interval [min, max).</summary>
    int Range(int min, int max);
}
