namespace TapGame;

public partial class Interface
{
    /// <summary>Starts one more income cycle; nothing checks for one already running.</summary>
    public void StartPassClick() => StartTask(PassClickEveryTime());

    private IEnumerator<float> PassClickEveryTime()
    {
        yield break;
    }
}
