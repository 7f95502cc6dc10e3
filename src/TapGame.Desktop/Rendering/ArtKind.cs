namespace TapGame.Desktop.Rendering;

/// <summary>The pieces of art the game draws itself when no SVG for them ships in assets/art.</summary>
public enum ArtKind
{
    None,
    Background, Tap, Glow, Sparkle, Tier,
    Shop, Games, Export, Settings,
    Card, Close, Lock, Video, VideoOffer, Gift,
    SoundOn, SoundOff, MusicOn, MusicOff,
    Spinner, NoInternet,
    FlagRu, FlagUa, FlagEn, FlagDe, FlagPt, FlagCn, FlagKz,
    Gem, Coin, Crate, Diamond,
    SoundCaption, MusicCaption,
}
