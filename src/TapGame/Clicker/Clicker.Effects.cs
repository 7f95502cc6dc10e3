using System.Numerics;
using TapGame.Platform.Runtime;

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

    // One task for the glow and one for each floating-text slot, however fast the taps come: a task for every tap
    // kept two million alive after a million taps in one frame.
    private DelayedUndo? _glowSlowdowns;
    private DelayedUndo?[] _textHides = [];

    /// <summary>A tap slows the glow's turn for a moment.</summary>
    private void ForceRotateBlick()
    {
        RotateSpeed -= TapSlowdown;
        _glowSlowdowns ??= new DelayedUndo(() => RotateSpeed += TapSlowdown);
        _glowSlowdowns.After(Scene.Tasks, TapSlowdownSeconds);
    }

    /// <summary>A tap's text floats up in the current slot and is hidden a moment later, even if a later tap has taken the slot since.</summary>
    private void AnimTextBg()
    {
        var s = Random.Range(0.7f, 1.0f);
        var x = Random.Range(-0.65f, 0.65f);
        var y = Random.Range(-1.2f, -0.63f);
        var text = animtextobj[clicktxt - 1];
        text.Position = new Vector3(x, y, 0);
        text.SetActive(true);
        text.Scale = new Vector3(s, s, 1);
        if (_textHides.Length != animtextobj.Length) _textHides = new DelayedUndo?[animtextobj.Length];
        ref var hide = ref _textHides[clicktxt - 1];
        hide ??= new DelayedUndo(() => text.SetActive(false));
        hide.After(Scene.Tasks, Services.Comfort.ReduceMotion ? Comfort.StillTapTextSeconds : TapTextSeconds);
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
