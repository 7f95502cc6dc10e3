namespace TapGame.Platform.Runtime;

/// <summary>The public operation a button calls, resolved once when the screen is built so a tap costs no lookup.</summary>
public sealed class ButtonBinding
{
    private readonly Action _invoke;

    internal ButtonBinding(Controller target, string operation, int? code, Action invoke)
    {
        Target = target;
        Operation = operation;
        Code = code;
        _invoke = invoke;
    }

    public Controller Target { get; }
    public string Operation { get; }
    public int? Code { get; }

    public void Invoke() => _invoke();

    /// <summary>
    /// The same operation, followed by the press's sound; made once when the screen is built. The sound comes after,
    /// so the switch that turns sound effects back on answers with its click and the one that turns them off does not.
    /// </summary>
    internal ButtonBinding ThenSound(ButtonBinding sound)
    {
        var operation = _invoke;
        return new ButtonBinding(Target, Operation, Code, () =>
        {
            operation();
            sound.Invoke();
        });
    }
}
