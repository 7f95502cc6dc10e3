/*
 * Covers sound from the game's switches down to the audio device. The first tests press buttons or
 * call Sounds in a test game and read play counts, volumes and icons, with no device needed. The
 * next ones open the SDL backend on a driver chosen by name and watch its streams, or check that a
 * silent backend takes over when none opens. The last ones follow the player's volume levels
 * through a restart, and sources made before the device was open. A play count says that Play was
 * called, not that anything was audible: music at volume 0 still counts.
 */
using TapGame.Desktop.Audio;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;
using static SDL.SDL3;

namespace TapGame.Tests;

public class SoundsTests
{
    /// <summary>
    /// The order matters: a source's place here plus one is the code that MusicControll plays it
    /// by, and the arrays from Plays line up with it.
    /// </summary>
    private static readonly string[] Sources = ["MusicBg", "ClickButton", "ClickButton2", "ClickRes", "ClickButton3", "Error", "Succes", "Dear"];

    /// <summary>
    /// A test passes its own store when it has to look at the writes afterwards; the keys are put
    /// on top of a returning player's.
    /// </summary>
    private static TestGame ReturningPlayer(IPreferences? store = null, params (string Key, int Value)[] keys)
    {
        return new TestGame(TestGame.ReturningStore(store, keys: keys));
    }

    private static int[] Plays(TestGame g) => Sources.Select(s => g.Scene.AudioSources[s].Plays).ToArray();

    /// <summary>
    /// Gathers what the two switches can change into one value, so that a test can compare it whole
    /// before and after.
    /// </summary>
    private static (bool Muted, float Volume, bool SoundOn, bool SoundOff, bool MusicOn, bool MusicOff) Switches(TestGame g)
    {
        var s = g.Get<Sounds>();
        var ui = g.Ui;
        return (s.BlockSound, s.MusicBg.Volume, ui.IcoSoundOn.ActiveSelf, ui.IcoSoundOff.ActiveSelf, ui.IcoMusicOn.ActiveSelf, ui.IcoMusicOff.ActiveSelf);
    }

    /// <summary>
    /// Codes 1 to 8 follow the order of Sources. For 0, 9 and -1 the source is null, which matches
    /// no name, so the expected row is all zeros.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "MusicBg")]
    [InlineData(2, "ClickButton")]
    [InlineData(3, "ClickButton2")]
    [InlineData(4, "ClickRes")]
    [InlineData(5, "ClickButton3")]
    [InlineData(6, "Error")]
    [InlineData(7, "Succes")]
    [InlineData(8, "Dear")]
    [InlineData(9, null)]
    [InlineData(-1, null)]
    public void Each_code_plays_its_own_source_once_and_nothing_else(int code, string? source)
    {
        var g = ReturningPlayer();
        g.Get<Sounds>().MusicControll(code);
        Assert.Equal(Sources.Select(s => s == source ? 1 : 0), Plays(g));
    }

    [Fact]
    public void With_effects_off_only_the_music_still_plays()
    {
        // A stored 2 means off and 1 means on, for both "Sounds" and "Music".
        var g = ReturningPlayer(keys: ("Sounds", 2));
        var sounds = g.Get<Sounds>();
        Assert.True(sounds.BlockSound);
        // The effects must not be started at all, which is why their counts stay at 0; code 1, the
        // music, does not go through this block.
        for (var code = 2; code <= 8; code++) sounds.MusicControll(code);
        Assert.All(Plays(g), p => Assert.Equal(0, p));
        sounds.MusicControll(1);
        Assert.Equal(1, sounds.MusicBg.Plays);
    }

    [Fact]
    public void Music_switched_off_before_it_starts_plays_silently_and_is_turned_up_not_restarted()
    {
        var store = new MemoryPreferences();
        foreach (var (k, v) in new[] { ("Policy", 1), ("Lang", 3), ("ChoiseGame", 1), ("Music", 2) }) store.SetInt(k, v);
        var g = TestGame.WithWeb(new ScriptedWebRequests(10), store, new GameSettings { ProbeAddresses = ["http://127.0.0.1/ok"] });
        var music = g.Get<Sounds>().MusicBg;
        // The stored "off" has to reach the volume before anything plays, or the music would be
        // heard for a moment at start-up.
        Assert.Equal((0, 0f), (music.Plays, music.Volume));

        // The ad start-up, after the first answered probe, is what starts the music.
        g.Wait(3.1);
        Assert.Equal((1, 0f), (music.Plays, music.Volume));

        g.Press("ButtonFunctions", 2);
        g.Press("SettinMusic", 4);
        // The count stays at 1 through both switches: 4 turns the running music up to 0.6 and 3
        // turns it down to 0, so it never begins again from the start.
        Assert.Equal((1, 0.6f), (music.Plays, music.Volume));
        Assert.Equal((true, false), (g.Ui.IcoMusicOn.ActiveSelf, g.Ui.IcoMusicOff.ActiveSelf));

        g.Press("SettinMusic", 3);
        Assert.Equal((1, 0f), (music.Plays, music.Volume));
        Assert.Equal((false, true), (g.Ui.IcoMusicOn.ActiveSelf, g.Ui.IcoMusicOff.ActiveSelf));
    }

    /// <summary>
    /// Only 1 and 2 are known switch values. The damaged ones are tried from both the on and the
    /// off state, so falling back to a fixed default would fail in one of them.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    [InlineData(2, 3)]
    [InlineData(2, -1)]
    public void A_damaged_switch_value_leaves_muting_volume_and_icons_as_they_were(int before, int damaged)
    {
        var g = ReturningPlayer(keys: [("Sounds", before), ("Music", before)]);
        var expected = Switches(g);
        Assert.Equal(before == 2, expected.Muted);

        g.Record.Sounds = damaged;
        g.Record.Music = damaged;
        // Applies the record's values again; with neither known, everything must stay as captured
        // above.
        g.Get<Sounds>().SettingMusic();
        Assert.Equal(expected, Switches(g));
    }

    [Fact]
    public void Effects_switched_off_then_on_end_on_after_two_progress_saves()
    {
        var store = new RecordingPreferences();
        var g = ReturningPlayer(store);
        g.Wait(3.1);
        g.Press("ButtonFunctions", 2);
        // Start-up and opening the panel may write too; clearing here leaves only the writes of
        // the two presses to be counted.
        store.Writes.Clear();

        g.Press("SettinMusic", 1);
        Assert.Equal((true, false, true), (g.Get<Sounds>().BlockSound, g.Ui.IcoSoundOn.ActiveSelf, g.Ui.IcoSoundOff.ActiveSelf));
        g.Press("SettinMusic", 2);

        Assert.Equal((false, true, false), (g.Get<Sounds>().BlockSound, g.Ui.IcoSoundOn.ActiveSelf, g.Ui.IcoSoundOff.ActiveSelf));
        // "FiveStar" serves as the mark of a progress save, so one write for each press shows that
        // both presses saved.
        Assert.Equal(2, store.Writes.Count(k => k == "FiveStar"));
        Assert.Equal(1, store.GetInt("Sounds"));
    }

    // The tap, a panel button and a game button, each pressed on the panel that shows it.
    [Theory]
    [InlineData(0, "Click", null, "ClickButton")]
    [InlineData(0, "ButtonFunctions", 4, "ClickButton2")]
    [InlineData(1, "ChoiseGameFunc", 2, "ClickButton3")]
    public void A_press_plays_its_button_sound_once_and_still_does_its_work(int openFirst, string operation, int? code, string source)
    {
        var g = ReturningPlayer();
        g.Wait(3.1);
        if (openFirst != 0) g.Press("ButtonFunctions", openFirst);
        // Taken after start-up and after the panel is opened, so that sounds from those steps do
        // not count towards the press under test.
        var before = Plays(g);
        var money = g.Record.Money;

        g.Press(operation, code);

        Assert.Equal(Sources.Select((s, i) => before[i] + (s == source ? 1 : 0)), Plays(g));
        Assert.Equal(operation == "Click" ? money + 1 : money, g.Record.Money);
        if (operation == "ChoiseGameFunc") Assert.Equal(2, g.Record.ChoiseGame);
    }

    /// <summary>
    /// The new setting must apply before the press tries its own click: turning effects off then
    /// silences that click, and turning them on lets it be heard.
    /// </summary>
    [Fact]
    public void The_effects_switch_clicks_when_it_turns_them_on_and_not_when_it_turns_them_off()
    {
        var g = ReturningPlayer();
        g.Wait(3.1);
        g.Press("ButtonFunctions", 2);
        var click = g.Get<Sounds>().ClickButton2;
        var before = click.Plays;

        g.Press("SettinMusic", 1);
        Assert.Equal(before, click.Plays);
        g.Press("SettinMusic", 2);
        Assert.Equal(before + 1, click.Plays);
    }

    // The SDL backend runs on SDL's own stand-in drivers, so the machine that runs the tests needs no sound card.
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The hint holds for the whole process and is read when the device opens, so it is set before
    /// TryCreate and reset even if that throws; otherwise later tests would open the same driver.
    /// </summary>
    private static IAudioBackend CreateWithDriver(string driver, IDebugLog log)
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
        try { return SdlAudioBackend.TryCreate(Assets, log); }
        finally { SDL_ResetHint(SDL_HINT_AUDIO_DRIVER); }
    }

    private static DebugLog NewLog() => new(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };

    // The console shows problems only: the line must be one, or a player without sound never learns why.
    [Theory]
    [InlineData("no-such-driver")]
    [InlineData(null)]
    public void Without_a_usable_device_the_game_runs_silent_after_one_problem_line(string? driver)
    {
        if (driver is null && SoundOutputs.AnyToTry(out _)) return; // a machine with sound: the early way out is not taken
        var log = new ProblemLog();
        // A null driver leaves the choice to SDL, which can be tested only where there is no
        // output to try.
        var backend = driver is null ? SdlAudioBackend.TryCreate(Assets, log) : CreateWithDriver(driver, log);

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.Empty(log.Lines);
        var line = Assert.Single(log.Problems);
        Assert.StartsWith("No sound device (", line);
        Assert.EndsWith("); the game runs silent.", line);
    }

    /// <summary>
    /// Keeps ordinary lines and problems apart, because the test depends on which of the two the
    /// message went to.
    /// </summary>
    private sealed class ProblemLog : IDebugLog
    {
        public List<string> Lines { get; } = [];
        public List<string> Problems { get; } = [];
        public void Write(string line) => Lines.Add(line);
        public void Problem(string line) => Problems.Add(line);
    }

    [Fact]
    public void On_a_device_sources_play_keep_their_volume_and_the_music_keeps_being_fed()
    {
        var log = NewLog();
        using var backend = Assert.IsType<SdlAudioBackend>(CreateWithDriver("dummy", log));
        var dir = Directory.CreateTempSubdirectory("tapgame-audio-");
        try
        {
            var blip = Path.Combine(dir.FullName, "blip.wav");
            // At 0.1 second the clip runs out quickly, so the looped music needs new data several
            // times within a short test.
            File.WriteAllBytes(blip, ShortWav(seconds: 0.1));
            var music = Assert.IsType<SdlAudioSource>(backend.CreateSource("MusicBg", blip, loop: true, volume: 0.6f));
            var effect = Assert.IsType<SdlAudioSource>(backend.CreateSource("ClickButton", blip, loop: false, volume: 1f));

            music.Play();
            effect.Play();
            effect.Play();
            music.SetVolume(0f);
            Assert.Equal((1, 0f, 2, 1f), (music.Plays, music.Volume, effect.Plays, effect.Volume));

            // The device drains the effect and comes back to the music for more, again and again.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((effect.Channel.QueuedBytes > 0 || music.Channel.Refills < 3) && DateTime.UtcNow < deadline) Thread.Sleep(10);
            // The wait above also ends at its ten-second deadline, so these checks decide whether
            // the device really drained the effect and refilled the music, and a stalled stream
            // fails instead of hanging.
            Assert.Equal(0, effect.Channel.QueuedBytes);
            Assert.True(music.Channel.Refills >= 3, $"the music was queued again {music.Channel.Refills} times");
            Assert.True(music.Channel.QueuedBytes > 0);

            var shipped = backend.CreateSource("Succes", "sounds/success.wav", loop: false, volume: 1f);
            // A clip that cannot be read still gives a source that accepts Play and counts it; the
            // only trace is one log line with the full path.
            var missing = backend.CreateSource("Dear", "sounds/no-such-clip.wav", loop: false, volume: 1f);
            shipped.Play();
            missing.Play();
            Assert.IsType<SdlAudioSource>(shipped);
            Assert.Equal(1, missing.Plays);
            Assert.StartsWith($"Sound clip {Path.Combine(Assets, "sounds/no-such-clip.wav")} could not be read (", Assert.Single(log.Lines));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_players_levels_reach_the_streams_under_each_sources_own_volume()
    {
        using var backend = Assert.IsType<SdlAudioBackend>(CreateWithDriver("dummy", NewLog()));
        var dir = Directory.CreateTempSubdirectory("tapgame-audio-");
        try
        {
            var blip = Path.Combine(dir.FullName, "blip.wav");
            File.WriteAllBytes(blip, ShortWav(seconds: 0.1));
            var music = Assert.IsType<SdlAudioSource>(backend.CreateSource("MusicBg", blip, loop: true, volume: 0.6f));
            var effect = Assert.IsType<SdlAudioSource>(backend.CreateSource("ClickButton", blip, loop: false, volume: 1f));

            backend.SetLevels(music: 0.5f, effects: 0.2f);
            // A stream's gain is the source's own volume times the level of its kind: 0.6 x 0.5 =
            // 0.3 for the music and 1 x 0.2 = 0.2 for the effect.
            Assert.Equal((0.3f, 0.2f), (music.Channel.Gain, effect.Channel.Gain), FloatPair);
            // The music switched off is silent at any level, and comes back at the level when switched on.
            music.SetVolume(0f);
            backend.SetLevels(music: 1f, effects: 0.2f);
            // Zero times the full level is still zero, so raising the level cannot undo the
            // switch.
            Assert.Equal(0f, music.Channel.Gain);
            music.SetVolume(0.6f);
            Assert.Equal(0.6f, music.Channel.Gain, 0.0001f);
            // A new scene's source takes the level its kind has.
            var again = Assert.IsType<SdlAudioSource>(backend.CreateSource("ClickButton", blip, loop: false, volume: 1f));
            Assert.Equal(0.2f, again.Channel.Gain, 0.0001f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Gains are float products, so they are compared within 0.0001. No hash function is given, so
    /// this comparer serves equality checks only and would throw in a hash set or dictionary.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> FloatPair =
        EqualityComparer<(float, float)>.Create((a, b) => Math.Abs(a.Item1 - b.Item1) < 1e-4 && Math.Abs(a.Item2 - b.Item2) < 1e-4);

    [Fact]
    public void The_levels_step_by_ten_within_0_and_100_reach_the_backend_and_last_a_restart()
    {
        var extras = new MemoryPreferences();
        var audio = new SilentAudioBackend();
        var g = TestGame.WithExtras(TestGame.ReturningStore(), extras, audio);
        g.Wait(3.1);
        var volume = g.Get<VolumeControls>();
        g.Press("ButtonFunctions", 2);
        // Three steps down from 100 give 70. The step up for the effects meets the limit and stays
        // at 100.
        for (var i = 0; i < 3; i++) g.Press("MusicVolume", -10);
        g.Press("EffectsVolume", 10);
        Assert.Equal(("70%", "100%", (0.7f, 1f)), (volume.MusicLevelText.Text, volume.EffectsLevelText.Text, audio.Levels));
        // Ten steps reach 0 and the last two must change nothing, or the level would go negative.
        for (var i = 0; i < 12; i++) g.Press("EffectsVolume", -10);
        Assert.Equal(("0%", 0f), (volume.EffectsLevelText.Text, audio.Levels.Effects));
        // The switches keep their keys and their meaning; the levels are not among the record's keys.
        g.Press("SettinMusic", 3);
        Assert.Equal((2, 0f), (g.Store.GetInt("Music"), g.Get<Sounds>().MusicBg.Volume));
        // The levels live in the separate extras store, so the game's own store has nothing under
        // this key and reads 0.
        Assert.Equal(0, g.Store.GetInt(VolumeControls.MusicDownKey));

        var next = new SilentAudioBackend();
        // The same two stores with a new backend stand for a restart. The music is still switched
        // off, yet its level comes back as 70%, since switch and level are kept apart.
        var h = TestGame.WithExtras(g.Store, extras, next);
        h.Wait(3.1);
        Assert.Equal(("70%", (0.7f, 0f)), (h.Get<VolumeControls>().MusicLevelText.Text, next.Levels));
    }

    /// <summary>
    /// Builds a 16-bit mono WAV of a 440 Hz tone at about a quarter of full scale. For 0.1 second
    /// that is 2,205 frames, so 4,410 data bytes and a RIFF size of 4,446: the data plus the 36
    /// header bytes after the size field.
    /// </summary>
    private static byte[] ShortWav(double seconds)
    {
        const int rate = 22050;
        var frames = (int)(rate * seconds);
        using var bytes = new MemoryStream();
        using var w = new BinaryWriter(bytes);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
        w.Flush();
        return bytes.ToArray();
    }

    /// <summary>
    /// Plays the part of the opened device and keeps the sources it is asked for, so the test can
    /// look at the real source behind each early one.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(string Name, bool Loop, SilentAudioSource Source)> Made = new();

        public IAudioSource CreateSource(string name, string clip, bool loop, float volume)
        {
            var source = new SilentAudioSource(volume);
            Made.Add((name, loop, source));
            return source;
        }

        public void SetLevels(float music, float effects) { }
    }

    [Fact]
    public void Sources_made_before_the_device_opens_carry_their_volume_and_music_over_to_it()
    {
        var late = new LateAudioBackend();
        var music = late.CreateSource("MusicBg", "music.wav", loop: true, volume: 0.8f);
        var click = late.CreateSource("ClickButton", "click.wav", loop: false, volume: 1f);
        music.Play();
        music.SetVolume(0.3f);
        click.Play();
        var device = new RecordingBackend();

        // Opening makes a device source for each early one and passes on its present volume, 0.3
        // and not the 0.8 it was made with. Only the looped music is started again.
        late.Open(device);

        // The music keeps playing at the volume it was turned to; a click already past is not heard late.
        var (_, _, realMusic) = device.Made.Single(m => m.Name == "MusicBg");
        var (_, _, realClick) = device.Made.Single(m => m.Name == "ClickButton");
        Assert.Equal((1, 0.3f), (realMusic.Plays, realMusic.Volume));
        Assert.Equal(0, realClick.Plays);
        // The early sources keep their own counts, so the click still reads 1 although the device
        // never played it.
        Assert.Equal((1, 1), (music.Plays, click.Plays));
        // From then on the device has the say, and new sources are its own.
        music.SetVolume(0.5f);
        Assert.Equal(0.5f, realMusic.Volume);
        var later = late.CreateSource("Error", "error.wav", loop: false, volume: 1f);
        // Once the device is open, its source is handed out directly, with no wrapper around it.
        Assert.Same(device.Made[^1].Source, later);
    }
}
