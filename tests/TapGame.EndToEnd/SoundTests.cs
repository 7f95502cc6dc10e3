namespace TapGame.EndToEnd;

/// <summary>
/// What a player hears, read from what SDL's disk driver wrote in place of a sound card. Times are kept loose: the
/// order of things in the recording is exact, but a loaded machine may play any of them a little late.
/// </summary>
public class SoundTests
{
    // The ad service's start answers 0.2 s after it was asked, and the music comes 1.7 s after the asking.
    private const string AdsStarted = "Инициализация прошла успешно!";
    private const double MusicAfterAdsStarted = 1.5;

    private const double Window = 0.02;
    private const double QuietDb = -70; // far below every clip's faded tail, far above digital silence
    private const double MusicDb = -40;

    private static string Clip(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "sounds", name);

    [Fact]
    public void Music_follows_the_ads_start_effects_sound_as_their_clips_and_the_switches_silence_at_once_and_at_the_next_start()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(), recordSound: true);
        var sound = game.Sound;

        // Nothing plays before the ads start, then the music comes in about 1.5 s later, and not at once.
        game.WaitForLog(AdsStarted);
        var adsStarted = sound.Position;
        AssertQuiet(sound, game.Hear(0, sound.Seconds(adsStarted)), "before the ads started");
        var levels = SoundRecording.Levels(game.Hear(adsStarted, MusicAfterAdsStarted + 4), sound.Frames(Window));
        var musicAt = Array.FindIndex(levels, l => l > MusicDb) * Window;
        Assert.InRange(musicAt, MusicAfterAdsStarted - 0.7, MusicAfterAdsStarted + 3.5);

        // The music switch turns it down to nothing at once; the switch's own click is over within a tenth of a second.
        game.Click("SettingsButton");
        game.Click("IcoMusicOn");
        game.WaitForStore(("Music", 2));
        AssertQuiet(sound, game.Hear(sound.Position + sound.Frames(0.3), 1.0), "after the music was switched off");

        // A tap is heard as the tap's clip, a refused purchase as the error's.
        game.Click("SettingClose");
        AssertHeard(game, "click.wav", () => game.Click("TapButton"), 0.9);
        game.Click("ShopButton");
        game.WaitForButton("BuyLevelUpButton");
        AssertHeard(game, "error.wav", () => game.Click("BuyLevelUpButton"), 0.8);
        game.Click("StoreClose");

        // With effects off, taps make no sound: 49 more, so that the scene's fiftieth tap saves them all.
        game.Click("SettingsButton");
        game.Click("IcoSoundOn");
        game.WaitForStore(("Sounds", 2));
        game.Click("SettingClose");
        var tapsFrom = game.WaitForQuiet(QuietDb);
        game.Click("TapButton", times: 49);
        game.WaitForStore(("BrawlMoney", 50));
        AssertQuiet(sound, game.Hear(tapsFrom, sound.Seconds(sound.Position - tapsFrom) + 0.3), "taps with sound effects off");

        // Started again with both switched off: silent through the music's start, taps included.
        Assert.Equal(0, game.CloseWindow());
        var mark = game.LogMark;
        game.StartAgain();
        sound = game.Sound;
        game.WaitForLog(AdsStarted, mark);
        var musicDue = sound.Position + sound.Frames(MusicAfterAdsStarted + 1.5);
        game.Click("TapButton", times: 50);
        game.WaitForStore(("BrawlMoney", 100));
        var heardUpTo = Math.Max(musicDue, sound.Position + sound.Frames(0.3));
        AssertQuiet(sound, game.Hear(0, sound.Seconds(heardUpTo)), "a start with music and sound effects switched off");
    }

    private static void AssertQuiet(SoundRecording sound, float[] samples, string when)
    {
        var levels = SoundRecording.Levels(samples, sound.Frames(Window));
        var loud = Array.FindIndex(levels, l => l >= QuietDb);
        Assert.True(loud < 0, $"{when}: sound at {levels[Math.Max(loud, 0)]:0} dBFS, {loud * Window:0.00} s into the {samples.Length / (double)sound.Rate:0.00} s heard");
    }

    /// <summary>After a silence, <paramref name="act"/>'s sound is the clip: alike to at least <paramref name="likeness"/>, and more like it than any other clip.</summary>
    private static void AssertHeard(GameWindow game, string clip, Action act, double likeness)
    {
        var sound = game.Sound;
        var from = game.WaitForQuiet(QuietDb);
        act();
        var heard = game.Hear(from, 1.5);
        var onset = Array.FindIndex(heard, s => Math.Abs(s) > 1e-3);
        Assert.True(onset >= 0, $"nothing was heard in the 1.5 s after {clip} should have played");
        // The clips start within a few milliseconds of their first audible sample.
        var start = Math.Max(0, onset - sound.Frames(0.01));
        var around = heard[start..Math.Min(heard.Length, onset + sound.Frames(0.6))];
        var alike = Directory.GetFiles(Path.GetDirectoryName(Clip(clip))!, "*.wav")
            .Where(f => Path.GetFileName(f) != "music.wav")
            .ToDictionary(f => Path.GetFileName(f), f => SoundRecording.Find(around, sound.AsPlayed(WavFile.Load(f)), sound.Frames(0.02)).Likeness);
        var table = string.Join(", ", alike.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value:0.00}"));
        Assert.True(alike[clip] >= likeness && alike.All(p => p.Key == clip || p.Value < alike[clip]), $"expected {clip}; likeness: {table}");
    }
}
