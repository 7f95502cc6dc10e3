namespace TapGame;

// The glow, the floating tap texts and the background sparkle: they change nothing of the game's state.
public partial class Clicker
{
    public IEnumerator<float> ForceRotateBlick()
    {
        yield break;
    }

    public IEnumerator<float> AnimTextBg()
    {
        yield break;
    }

    public IEnumerator<float> BlicksBg()
    {
        yield break;
    }
}
