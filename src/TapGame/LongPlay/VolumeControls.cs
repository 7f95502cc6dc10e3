using System.Globalization;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// The levels of the music and of the effects, 0 to 100 %, beside the settings' two switches, which keep their own
/// meaning: a switched-off sound stays silent at any level. Kept in the store beside the record as how far each is
/// turned down, so a player who never touched them hears everything at full level.
/// </summary>
public class VolumeControls : Controller
{
    public Label MusicLevelText = null!;
    public Label EffectsLevelText = null!;

    public const string MusicDownKey = "volume.music.down", EffectsDownKey = "volume.effects.down";
    public const int Step = 10;

    public int MusicLevel => Level(MusicDownKey);
    public int EffectsLevel => Level(EffectsDownKey);

    public override void Start() => Apply();

    /// <summary>Louder by <paramref name="change"/> percent, or quieter when it is negative.</summary>
    public void MusicVolume(int change) => Change(MusicDownKey, change);

    public void EffectsVolume(int change) => Change(EffectsDownKey, change);

    private int Level(string key) => 100 - Math.Clamp(Services.Extras.GetInt(key), 0, 100);

    private void Change(string key, int change)
    {
        var level = Math.Clamp(Level(key) + change, 0, 100);
        Services.Extras.SetInt(key, 100 - level);
        Apply();
    }

    private void Apply()
    {
        Services.Audio.SetLevels(MusicLevel / 100f, EffectsLevel / 100f);
        MusicLevelText.Text = MusicLevel.ToString(CultureInfo.InvariantCulture) + "%";
        EffectsLevelText.Text = EffectsLevel.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
