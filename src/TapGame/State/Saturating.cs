namespace TapGame;

/// <summary>
/// Money-like sums and products stop at the 32-bit limits instead of wrapping: a tap at the largest balance must
/// not turn a fortune into a debt.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>
    /// The upgrade steps' product: v to single precision, times f in single precision, widened, rounded half to even,
    /// and capped at the largest 32-bit value.
    /// </summary>
    public static int RoundedProduct(int v, float f)
    {
        var product = (double)((float)v * f);
        var rounded = Math.Round(product, MidpointRounding.ToEven);
        if (rounded >= int.MaxValue) return int.MaxValue;
        if (rounded <= int.MinValue) return int.MinValue;
        return (int)rounded;
    }
}
