/*
 * Groups the audio sources and the references a sound controller works with. They are null until
 * assigned from outside, and both methods have empty bodies, so calling them leaves BlockSound and
 * the sources as they were.
 */
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame;

/// <summary>Music and the seven sound effects, and the two switches that mute them.</summary>
public class Sounds : Controller
{
    public bool BlockSound;
    public UserData userData = null!;
    public Interface interfaceS = null!;
    public IAudioSource MusicBg = null!;
    public IAudioSource ClickButton = null!;
    public IAudioSource ClickButton2 = null!;
    public IAudioSource ClickButton3 = null!;
    public IAudioSource Error = null!;
    public IAudioSource ClickRes = null!;
    public IAudioSource Succes = null!;
    public IAudioSource Dear = null!;

    public void MusicControll(int func) { }

    public void SettingMusic() { }
}
