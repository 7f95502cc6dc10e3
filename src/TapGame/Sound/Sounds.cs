using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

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

    private const float MusicVolume = 0.6f;

    /// <summary>Plays the sound of code func: 1 the music, which the effect switch never mutes; 2 to 8 the effects.</summary>
    public void MusicControll(int func)
    {
        if (func == SoundCode.Music) MusicBg.Play();
        if (BlockSound) return;
        var effect = func switch
        {
            SoundCode.Tap => ClickButton,
            SoundCode.Button => ClickButton2,
            SoundCode.Resource => ClickRes,
            SoundCode.Choice => ClickButton3,
            SoundCode.Error => Error,
            SoundCode.Success => Succes,
            SoundCode.Offer => Dear,
            _ => null,
        };
        effect?.Play();
    }

    /// <summary>
    /// Applies the record's switches. Music is only ever turned down to 0, never stopped, so a track already playing
    /// carries on silently and is heard again where it has got to. A value other than 1 or 2 changes nothing.
    /// </summary>
    public void SettingMusic()
    {
        if (userData.Sounds == 2)
        {
            BlockSound = true;
            interfaceS.IcoSoundOff.SetActive(true);
            interfaceS.IcoSoundOn.SetActive(false);
        }
        if (userData.Sounds == 1)
        {
            BlockSound = false;
            interfaceS.IcoSoundOff.SetActive(false);
            interfaceS.IcoSoundOn.SetActive(true);
        }
        if (userData.Music == 2)
        {
            MusicBg.SetVolume(0f);
            interfaceS.IcoMusicOff.SetActive(true);
            interfaceS.IcoMusicOn.SetActive(false);
        }
        if (userData.Music == 1)
        {
            MusicBg.SetVolume(MusicVolume);
            interfaceS.IcoMusicOff.SetActive(false);
            interfaceS.IcoMusicOn.SetActive(true);
        }
    }
}
