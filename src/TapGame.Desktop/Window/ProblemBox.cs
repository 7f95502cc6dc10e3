using System.Text;
using SDL;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>A problem that keeps the game from starting, said on screen too, for a player who started it without a terminal.</summary>
public static unsafe class ProblemBox
{
    /// <summary>Characters a message box line holds: the box is as wide as its longest line, and the screen may be small.</summary>
    internal const int LineLength = 60;

    public static void Show(string problem, bool asSentence = true) =>
        SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, "TapGame", asSentence ? Text(problem) : problem, null);

    /// <summary>The problem as a sentence broken between words into lines a small screen shows whole.</summary>
    internal static string Text(string problem)
    {
        var text = new StringBuilder();
        var lineLength = 0;
        foreach (var word in (char.ToUpperInvariant(problem[0]) + problem[1..] + ".").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > LineLength)
            {
                text.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                text.Append(' ');
                lineLength++;
            }
            text.Append(word);
            lineLength += word.Length;
        }
        return text.ToString();
    }
}
