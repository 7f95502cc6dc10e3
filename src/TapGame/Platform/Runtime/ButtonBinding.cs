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
}
