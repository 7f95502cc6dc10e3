using System.Numerics;

namespace TapGame;

// The glow, the floating tap texts and the background sparkle: they change nothing of the game's state.
public partial class Clicker
{
    public const float TapSlowdown = 15f;
    public const float TapSlowdownSeconds = 0.6f;
    public const float TapTextSeconds = 0.8f;
    public const float SparkleSeconds = 3f;

    public override void FixedUpdate() =>
        mainBlick.Rotation += RotateSpeed * (float)Platform.Runtime.GameRuntime.FixedStep;

    public IEnumerator<float> ForceRotateBlick()
    {
        RotateSpeed -= TapSlowdown;
        yield return TapSlowdownSeconds;
        RotateSpeed += TapSlowdown;
    }

    public IEnumerator<float> AnimTextBg()
    {
        // Its own copy of the slot, so it hides what it showed even after later taps moved the slot on.
        var localclicktxt = clicktxt;
        var s = Random.Range(0.7f, 1.0f);
        var x = Random.Range(-0.65f, 0.65f);
        var y = Random.Range(-1.2f, -0.63f);
        var text = animtextobj[localclicktxt - 1];
        text.Position = new Vector3(x, y, 0);
        text.SetActive(true);
        text.Scale = new Vector3(s, s, 1);
        yield return TapTextSeconds;
        animtextobj[localclicktxt - 1].SetActive(false);
    }

    public IEnumerator<float> BlicksBg()
    {
        while (true)
        {
            yield return Random.Range(1.6f, 4.0f);
            var x = Random.Range(-0.75f, 0.75f);
            var y = Random.Range(-1.2f, -0.63f);
            bgblicks.Position = new Vector3(x, y, 0);
            bgblicks.SetActive(true);
            yield return SparkleSeconds;
            bgblicks.SetActive(false);
        }
    }
}
