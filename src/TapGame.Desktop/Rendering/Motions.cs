namespace TapGame.Desktop.Rendering;

/// <summary>How a node moves when it comes on screen; the renderer picks one for every node.</summary>
internal enum MotionKind
{
    /// <summary>A button, badge or toast: grows into place with a little overshoot.</summary>
    Pop,

    /// <summary>A panel that takes the screen: its shade fades in and its card settles from slightly smaller.</summary>
    Open,

    /// <summary>A whole-screen layer that takes no presses: it fades in.</summary>
    Fade,

    /// <summary>A floating tap text: it punches in, rises and fades over its short life.</summary>
    TapText,

    /// <summary>The background sparkle: it twinkles in, turns, and shrinks away.</summary>
    Sparkle,
}

/// <summary>A node's look at one moment of its motion, on top of what the game set.</summary>
internal readonly record struct Pose(float Alpha, float Scale, float Rise, float Spin, float ContentScale)
{
    public static readonly Pose Rest = new(1, 1, 0, 0, 1);
}

/// <summary>
/// The motions themselves, as functions of how long a node has been on screen. They are short, so a panel is
/// readable at once, and they last no longer than the effect they dress: a tap text lives as long as the game shows it.
/// </summary>
internal static class Motions
{
    public const double OpenSeconds = 0.18;
    public const double PopSeconds = 0.22;
    public const double FadeSeconds = 0.2;
    public const double TapPunchSeconds = 0.12;

    /// <summary>How long the game shows a tap text and the sparkle: their motions run over the same life.</summary>
    public const double TapTextSeconds = 0.8, SparkleSeconds = 3;

    /// <summary>How far a tap text rises over its life, in layout pixels.</summary>
    public const float TapTextRise = 90;

    /// <summary>The pose at this age; with <paramref name="still"/>, nothing moves (the game itself keeps a tap text brief then).</summary>
    public static Pose At(MotionKind kind, double age, bool still = false)
    {
        if (double.IsPositiveInfinity(age)) return Pose.Rest;
        if (still) return Pose.Rest;
        var a = (float)age;
        switch (kind)
        {
            case MotionKind.Open:
            {
                var p = Share(a, OpenSeconds);
                return p >= 1 ? Pose.Rest : Pose.Rest with { Alpha = EaseOut(p), ContentScale = 0.9f + 0.1f * EaseOutBack(p) };
            }
            case MotionKind.Fade:
            {
                var p = Share(a, FadeSeconds);
                return p >= 1 ? Pose.Rest : Pose.Rest with { Alpha = EaseOut(p) };
            }
            case MotionKind.TapText:
            {
                var p = Share(a, TapTextSeconds);
                var punch = 1 - Share(a, TapPunchSeconds);
                var alpha = p < 0.55f ? 1 : 1 - (p - 0.55f) / 0.45f;
                return new Pose(alpha, 1 + 0.3f * punch * punch, TapTextRise * EaseOut(p), 0, 1);
            }
            case MotionKind.Sparkle:
            {
                var p = Share(a, SparkleSeconds);
                var swell = MathF.Sin(MathF.PI * p);
                var flicker = 1 + 0.08f * MathF.Sin(a * 12);
                return new Pose(Math.Min(1, swell * 1.6f), (0.2f + 0.8f * swell) * flicker, 0, a * 40, 1);
            }
            default:
            {
                var p = Share(a, PopSeconds);
                return p >= 1 ? Pose.Rest : Pose.Rest with { Alpha = Math.Min(1, p * 2.5f), Scale = 0.6f + 0.4f * EaseOutBack(p) };
            }
        }
    }

    /// <summary>Whether a node this many seconds on screen is still moving; a still one keeps its pose until shown anew.</summary>
    public static bool Moving(MotionKind kind, double age, bool still = false) => !still && age < kind switch
    {
        MotionKind.Open => OpenSeconds,
        MotionKind.Fade => FadeSeconds,
        MotionKind.TapText => TapTextSeconds,
        MotionKind.Sparkle => SparkleSeconds,
        _ => PopSeconds,
    };

    private static float Share(float age, double seconds) => Math.Clamp(age / (float)seconds, 0, 1);

    private static float EaseOut(float p)
    {
        var q = 1 - p;
        return 1 - q * q * q;
    }

    private static float EaseOutBack(float p)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        var q = p - 1;
        return 1 + c3 * q * q * q + c1 * q * q;
    }
}
