namespace TapGame.Platform.Contracts;

/// <summary>A service that keeps game time: the frame loop ticks it once a frame, after the timed tasks.</summary>
public interface IFrameService
{
    void Tick(double time);
}
