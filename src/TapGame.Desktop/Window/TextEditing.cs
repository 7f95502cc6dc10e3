using SDL;
using TapGame.Platform.Runtime;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>Typing into the focused input field: the system's text input, the letters typed, and the keys that edit or leave it.</summary>
internal sealed unsafe class TextEditing
{
    private bool _on;

    /// <summary>The system's text input (and its on-screen keyboard, where there is one) is on while a field has the focus.</summary>
    public void Sync(SDL_Window* window, bool wanted)
    {
        if (wanted == _on) return;
        if (wanted) SDL_StartTextInput(window);
        else SDL_StopTextInput(window);
        _on = wanted;
    }

    /// <summary>Adds what was typed to the field, cut at its longest, never between the halves of a character.</summary>
    public static void Type(InputField field, string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        var text = field.Text + typed;
        if (text.Length > InputField.MaxLength)
        {
            var keep = InputField.MaxLength;
            if (char.IsHighSurrogate(text[keep - 1])) keep--;
            text = text[..keep];
        }
        field.Text = text;
    }

    /// <summary>
    /// A key while a field takes the typing: Enter and Escape end it, Backspace takes a character back, and the keys
    /// that move the focus leave the field and then move it. True when the key was the field's alone.
    /// </summary>
    public static bool Key(GameRuntime runtime, InputField field, SDL_Keycode key)
    {
        switch (key)
        {
            case SDL_Keycode.SDLK_ESCAPE:
            case SDL_Keycode.SDLK_RETURN:
            case SDL_Keycode.SDLK_KP_ENTER:
                runtime.ClearFocus();
                return true;
            case SDL_Keycode.SDLK_BACKSPACE:
                if (field.Text.Length == 0) return true;
                var cut = field.Text.Length >= 2 && char.IsLowSurrogate(field.Text[^1]) ? 2 : 1;
                field.Text = field.Text[..^cut];
                return true;
            case SDL_Keycode.SDLK_TAB:
            case SDL_Keycode.SDLK_UP:
            case SDL_Keycode.SDLK_DOWN:
            case SDL_Keycode.SDLK_LEFT:
            case SDL_Keycode.SDLK_RIGHT:
                runtime.ClearFocus();
                return false;
            default:
                return true;
        }
    }
}
