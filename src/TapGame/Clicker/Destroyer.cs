using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>Objects the screen carries that do nothing of their own.</summary>
public class Destroyer : Controller
{
}
