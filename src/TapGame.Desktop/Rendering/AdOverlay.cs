/*
 * Draws simulated adverts over the scene: a banner strip, a full-screen rewarded video and a
 * full-screen interstitial card. UseTheme takes over the game's colours, and Draw, called once a
 * frame, notes the language, paints the banner if there is one, and then at most one full-screen
 * ad on top of it. What moves is worked out from the game time passed in and the ad's own start,
 * so no animation state is kept here. Words go through cached text blocks, updated before they are
 * drawn, while positions and the skip timing come from AdOverlayLayout. One set of paints serves
 * all the drawing, so a colour is set just before its use.
 */
using SkiaSharp;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;
using static TapGame.Desktop.Rendering.AdOverlayLayout;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// The simulated ads as the player sees them, over the scene: the banner's strip, the rewarded video with its
/// countdown and skip button, and the interstitial's card. No ad network exists here, and every one of them says so.
/// Its footage is shapes in the game's colours, moving on game time, so nobody mistakes it for a real advertisement.
/// </summary>
internal sealed class AdOverlay : IDisposable
{
    private const float PressedScale = 0.95f;

    /// <summary>
    /// The banner keeps these four colours under any theme; UseTheme does not touch them, and only
    /// the banner's border and badge follow the accent.
    /// </summary>
    private static readonly SKColor BannerPaper = new(0xF6, 0xF4, 0xFF);
    private static readonly SKColor BannerPaperPressed = new(0xD9, 0xD5, 0xEC);
    private static readonly SKColor BannerInk = new(0x1E, 0x1B, 0x2E);
    private static readonly SKColor BannerMuted = new(0x5E, 0x5A, 0x74);

    private readonly GameFont _font;
    private readonly Paints _paints = new(SKStrokeCap.Round);
    /// <summary>
    /// Shared by all the text: its colour must be set before each block is drawn, or the words come
    /// out in the colour of the previous ones.
    /// </summary>
    private readonly SKPaint _ink = new() { IsAntialias = true };
    private readonly SKRoundRect _clip = new();

    /// <summary>
    /// One block for each place where words stand, so that a block gets the same text, size and box
    /// from frame to frame and keeps its layout. The disclaimer and the test badge serve both
    /// full-screen ads, which cannot be up together.
    /// </summary>
    private readonly TextBlock _adBadge = new();
    private readonly TextBlock _testBadge = new();
    private readonly TextBlock _footageTitle = new();
    private readonly TextBlock _rewardedTitle = new();
    private readonly TextBlock _rewardedHint = new();
    private readonly TextBlock _disclaimer = new();
    private readonly TextBlock _skip = new();
    private readonly TextBlock _cardTitle = new();
    private readonly TextBlock _cardFootageTitle = new();
    private readonly TextBlock _cardLine = new();
    private readonly TextBlock _bannerBadge = new();
    private readonly TextBlock _bannerTitle = new();
    private readonly TextBlock _bannerLine = new();

    /// <summary>The banner's line on one line, to see whether it stands beside the badge: kept apart, so neither is laid out every frame.</summary>
    private readonly TextBlock _bannerLineAlone = new();
    /// <summary>
    /// Digits alone, the same in every language, so a change of language leaves these blocks in
    /// place.
    /// </summary>
    private readonly CountedText _countdown = new(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Made in the constructor, since its format reads the language field and a field initializer
    /// cannot use the instance.
    /// </summary>
    private readonly CountedText _skipIn;
    /// <summary>
    /// The language of the latest Draw. Say and the format of the skip countdown read it, so it
    /// must be current before any words are made.
    /// </summary>
    private int _language;
    private readonly CountedText _closeIn = new(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// These starting colours hold until a theme names others.
    /// </summary>
    private SKColor _accent = new(0xFF, 0xC9, 0x28);
    private SKColor _good = new(0x3C, 0xCB, 0x6C);
    private SKColor _bad = new(0xE9, 0x43, 0x5A);
    private SKColor _panel = new(0x2C, 0x21, 0x70);
    private SKColor _panelDark = new(0x14, 0x0E, 0x36);
    private SKColor _panelLight = new(0x3D, 0x31, 0x92);
    private SKColor _textColour = SKColors.White;
    private SKColor _muted = new(0xB9, 0xB2, 0xE6);

    public AdOverlay(GameFont font)
    {
        _font = font;
        _skipIn = new(n => string.Format(System.Globalization.CultureInfo.InvariantCulture, OwnTexts.AdSkipIn.For(_language), n));
    }

    private string Say(OwnText text) => text.For(_language);

    /// <summary>The ads wear the colours of the game they interrupt.</summary>
    public void UseTheme(Theme theme)
    {
        // The fallback is the colour in use now, so a name missing from the theme keeps what the
        // previous theme gave, not the starting colour.
        SKColor Colour(string name, SKColor fallback) =>
            theme.Colours.TryGetValue(name, out var c) ? SceneRenderer.ToSk(c) : fallback;
        _accent = Colour("accent", _accent);
        _good = Colour("good", _good);
        _bad = Colour("bad", _bad);
        _panel = Colour("panel", _panel);
        _panelDark = Colour("panelDark", _panelDark);
        _panelLight = Colour("panelLight", _panelLight);
        _textColour = Colour("text", _textColour);
        _muted = Colour("muted", _muted);
    }

    /// <summary>Draws whatever the service has on screen, in layout pixels; <paramref name="pressed"/> looks held down.</summary>
    public void Draw(SKCanvas c, IAdScreen ads, double time, AdTarget pressed, int language)
    {
        if (language != _language)
        {
            // The counted texts were made in the old language.
            _language = language;
            // Dispose empties the cache but leaves the object usable: the next Get makes the
            // number's text anew, in the new language. The other blocks need nothing here, as they
            // are handed their current words at each drawing.
            _skipIn.Dispose();
        }
        // The banner goes first, so a full-screen ad covers it. It does not depend on Showing, and
        // may be up with no other ad.
        if (ads.BannerShown != null) DrawBanner(c, Banner(ads.BannerPosition), ads.TestMode, pressed == AdTarget.Banner);
        if (ads.Showing is not { } showing) return;
        if (showing.Kind == AdKind.Rewarded) DrawRewarded(c, showing, ads.TestMode, time, pressed == AdTarget.Skip);
        else DrawInterstitial(c, showing, ads.TestMode, time, pressed == AdTarget.Skip);
    }

    // ---- the rewarded video ----

    private void DrawRewarded(SKCanvas c, AdShowing showing, bool testMode, double time, bool skipHeld)
    {
        // Time since the ad began, held at 0 if the clock reads earlier than its start, so the bar
        // and the footage do not begin at a negative time.
        var t = (float)Math.Max(0, time - showing.StartedAt);
        c.DrawRect(Screen, _paints.Fill(SKColors.Black));

        var x = Pill(c, _adBadge, Say(OwnTexts.AdBadge), 40, 40, _panelLight, _textColour);
        if (testMode)
        {
            // Beside the first badge where it fits before the countdown, else beneath it: the words differ in length.
            var test = Say(OwnTexts.AdTestMode);
            // The second badge needs 16 pixels after the first and 12 before the countdown. When
            // it does not fit, it drops to y 100: the first badge ends at 40 + 52 = 92, which
            // leaves 8 between them.
            var fits = x + 16 + PillWidth(_testBadge, test) <= Countdown.Left - 12;
            Pill(c, _testBadge, test, fits ? x + 16 : 40, fits ? 40 : 100, _bad, SKColors.White);
        }
        DrawCountdown(c, showing, time);

        DrawFootage(c, Footage, t, radius: 0);
        Shadowed(c, _footageTitle, Say(OwnTexts.AdVideoFootage), 64, new SKRect(40, Footage.MidY - 50, 680, Footage.MidY + 50), SKColors.White);

        // The played part of the video: 12 seconds into 30 gives 0.4. A length of zero counts as
        // finished, which also avoids dividing by it.
        var share = showing.Length > 0 ? Math.Clamp(t / (float)showing.Length, 0, 1) : 1;
        var barRadius = Progress.Height / 2;
        c.DrawRoundRect(Progress, barRadius, barRadius, _paints.Fill(SKColors.White.WithAlpha(40)));
        if (share > 0)
            c.DrawRoundRect(new SKRect(Progress.Left, Progress.Top, Progress.Left + Progress.Width * share, Progress.Bottom), barRadius, barRadius, _paints.Fill(_accent));

        // Each line of words has room for two lines: most languages need them.
        Text(c, _rewardedTitle, Say(OwnTexts.AdRewardedTitle), 40, true, new SKRect(40, 934, 680, 988), TextAlign.Centre, _textColour);
        Text(c, _rewardedHint, Say(OwnTexts.AdRewardedHint), 28, false, new SKRect(40, 990, 680, 1062), TextAlign.Centre, _muted);
        Text(c, _disclaimer, Say(OwnTexts.AdDisclaimer), 28, true, new SKRect(40, 1064, 680, 1136), TextAlign.Centre, _accent);
        DrawSkip(c, showing, time, skipHeld);
    }

    private void DrawCountdown(SKCanvas c, AdShowing showing, double time)
    {
        // The part still to come, the reverse of the progress bar: 12 seconds into 30 leaves 0.6,
        // so the ring empties while the bar fills. A length of zero gives an empty ring.
        var left = showing.Length > 0 ? Math.Clamp((float)((showing.StartedAt + showing.Length - time) / showing.Length), 0, 1) : 0;
        // The ring's stroke is 7 wide and reaches 3.5 past this radius, which keeps it inside the
        // dark disc drawn 5 past it.
        var r = Countdown.Width / 2 - 5;
        c.DrawCircle(Countdown.MidX, Countdown.MidY, r + 5, _paints.Fill(SKColors.Black.WithAlpha(160)));
        c.DrawCircle(Countdown.MidX, Countdown.MidY, r, _paints.Stroke(SKColors.White.WithAlpha(50), 7));
        // The arc starts at the top, at -90 degrees, and runs clockwise: with 0.6 left it sweeps
        // 216 degrees. At zero it is left out.
        if (left > 0)
            c.DrawArc(new SKRect(Countdown.MidX - r, Countdown.MidY - r, Countdown.MidX + r, Countdown.MidY + r), -90, 360 * left, false, _paints.Stroke(_accent, 7));
        var seconds = _countdown.Get(SecondsLeft(showing, time));
        Text(c, seconds.Block, seconds.Text, 36, true, Countdown, TextAlign.Centre, SKColors.White);
    }

    private void DrawSkip(SKCanvas c, AdShowing showing, double time, bool held)
    {
        var box = SkipButton;
        var radius = box.Height / 2;
        var inside = SkipText;
        c.Save();
        // Shrinks about the button's own centre, so it stays in place. This applies while waiting
        // too; the darker fill is for a button that can already be used.
        if (held) c.Scale(PressedScale, PressedScale, box.MidX, box.MidY);
        if (CanSkip(showing, time))
        {
            c.DrawRoundRect(box.Left, box.Top + 5, box.Width, box.Height, radius, radius, _paints.Fill(SKColors.Black.WithAlpha(90)));
            c.DrawRoundRect(box, radius, radius, _paints.Fill(held ? Darker(_accent) : _accent));
            Text(c, _skip, Say(OwnTexts.AdSkip), 38, true, inside, TextAlign.Centre, _panelDark, wrap: false);
        }
        else
        {
            c.DrawRoundRect(box, radius, radius, _paints.Fill(SKColors.White.WithAlpha(26)));
            c.DrawRoundRect(box, radius, radius, _paints.Stroke(SKColors.White.WithAlpha(60), 3));
            // Each number of seconds has its own block, so the text is laid out when the number
            // changes and not at every frame.
            var wait = _skipIn.Get(SecondsUntilSkip(showing, time));
            Text(c, wait.Block, wait.Text, 32, false, inside, TextAlign.Centre, _muted, wrap: false);
        }
        c.Restore();
    }

    // ---- the interstitial ----

    private void DrawInterstitial(SKCanvas c, AdShowing showing, bool testMode, double time, bool closeHeld)
    {
        var t = (float)Math.Max(0, time - showing.StartedAt);
        c.DrawRect(Screen, _paints.Fill(_panelDark));
        const float radius = 32;
        c.DrawRoundRect(Card.Left, Card.Top + 8, Card.Width, Card.Height, radius, radius, _paints.Fill(SKColors.Black.WithAlpha(90)));
        c.DrawRoundRect(Card, radius, radius, _paints.Fill(_panel));
        // Inset by half the stroke's width of 3, so the outline lies within the card's edge and
        // not across it.
        c.DrawRoundRect(SKRect.Inflate(Card, -1.5f, -1.5f), radius, radius, _paints.Stroke(SKColors.White.WithAlpha(34), 3));

        Text(c, _cardTitle, Say(OwnTexts.AdBadge), 52, true, new SKRect(Card.Left, Card.Top + 44, Card.Right, Card.Top + 120), TextAlign.Centre, _accent);
        DrawFootage(c, CardFootage, t, radius: 24);
        Shadowed(c, _cardFootageTitle, Say(OwnTexts.AdCardFootage), 52, new SKRect(CardFootage.Left, CardFootage.MidY - 44, CardFootage.Right, CardFootage.MidY + 44), SKColors.White);
        Text(c, _cardLine, Say(OwnTexts.AdCardLine), 30, false, new SKRect(80, 820, 640, 910), TextAlign.Centre, _textColour);
        Text(c, _disclaimer, Say(OwnTexts.AdDisclaimer), 28, true, new SKRect(80, 930, 640, 1010), TextAlign.Centre, _accent);
        if (testMode)
        {
            // Laid out before Pill is called, because Pill takes a left edge and centring needs
            // the width. The settings must match those in PillWidth, and the 40 is its padding on
            // both sides: words 200 wide make a pill of 240, starting 120 left of the middle.
            _testBadge.Update(_font, Say(OwnTexts.AdTestMode), 28, true, 400, 52, wrap: false);
            Pill(c, _testBadge, Say(OwnTexts.AdTestMode), Card.MidX - (_testBadge.Width + 40) / 2, 1036, _bad, SKColors.White);
        }
        DrawClose(c, showing, time, closeHeld);
    }

    private void DrawClose(SKCanvas c, AdShowing showing, double time, bool held)
    {
        var box = CloseButton;
        var r = box.Width / 2 - 4;
        if (!CanSkip(showing, time))
        {
            // Until the close button may be pressed, its place counts down the seconds.
            var waited = showing.ClosableAfter > 0 ? Math.Clamp((float)((time - showing.StartedAt) / showing.ClosableAfter), 0, 1) : 1;
            c.DrawCircle(box.MidX, box.MidY, r, _paints.Fill(SKColors.Black.WithAlpha(150)));
            // This ring fills as the wait passes, unlike the video's countdown, which empties: 2
            // seconds into a wait of 5 gives 0.4, a sweep of 144 degrees.
            c.DrawArc(new SKRect(box.MidX - r + 6, box.MidY - r + 6, box.MidX + r - 6, box.MidY + r - 6), -90, 360 * waited, false, _paints.Stroke(_muted, 5));
            var seconds = _closeIn.Get(SecondsUntilSkip(showing, time));
            Text(c, seconds.Block, seconds.Text, 32, true, box, TextAlign.Centre, _muted);
            // Leaves before the canvas is saved, so there is nothing to restore, and a press
            // during the wait changes nothing in the picture.
            return;
        }
        c.Save();
        if (held) c.Scale(PressedScale, PressedScale, box.MidX, box.MidY);
        c.DrawCircle(box.MidX, box.MidY + 4, r, _paints.Fill(SKColors.Black.WithAlpha(90)));
        c.DrawCircle(box.MidX, box.MidY, r, _paints.Fill(held ? Darker(_bad) : _bad));
        // Half the extent of the cross along each axis, measured from the button's centre, so the
        // cross grows with the button.
        var arm = r * 0.38f;
        var cross = _paints.Stroke(SKColors.White, 8);
        c.DrawLine(box.MidX - arm, box.MidY - arm, box.MidX + arm, box.MidY + arm, cross);
        c.DrawLine(box.MidX + arm, box.MidY - arm, box.MidX - arm, box.MidY + arm, cross);
        c.Restore();
    }

    // ---- the banner ----

    private void DrawBanner(SKCanvas c, SKRect strip, bool testMode, bool held)
    {
        const float radius = 14;
        c.DrawRoundRect(strip.Left, strip.Top + 4, strip.Width, strip.Height, radius, radius, _paints.Fill(SKColors.Black.WithAlpha(80)));
        c.DrawRoundRect(strip, radius, radius, _paints.Fill(held ? BannerPaperPressed : BannerPaper));
        c.DrawRoundRect(SKRect.Inflate(strip, -1.5f, -1.5f), radius, radius, _paints.Stroke(_accent, 3));

        // The badge is as wide as its word, which is "AD" in English and a longer one elsewhere.
        _bannerBadge.Update(_font, Say(OwnTexts.AdBannerBadge), 28, true, 300, 42, wrap: false);
        // Twelve pixels on each side of the word, and at least 64 in all: a word 30 wide gets 64,
        // one 60 wide gets 84.
        var badgeWidth = Math.Max(64, _bannerBadge.Width + 24);
        // The column to the right of the badge, with 18 pixels before the badge, after it and at
        // the strip's end. Beside the narrowest badge it is the strip's width less 118.
        var words = new SKRect(strip.Left + 18 + badgeWidth + 18, strip.Top + 6, strip.Right - 18, strip.Top + 44);
        // The strip has room for one short line; the other ads say when they run in test mode. A line too long to
        // stand beside the badge (a longer language's) runs under it, across the strip, with the badge beside the title.
        var line = Say(OwnTexts.AdBannerLine);
        // Measured without wrapping, since a wrapped line would fit the column and hide that it is
        // too long. This block is for measuring; the words are drawn from _bannerLine.
        _bannerLineAlone.Update(_font, line, 28, false, words.Width, strip.Height, wrap: false);
        var across = _bannerLineAlone.Width > words.Width;
        // The badge is 42 high in both cases, the height its word was laid out for. Only its top
        // moves: beside the title when the line runs across, else the middle of the strip.
        var badge = across
            ? new SKRect(strip.Left + 18, strip.Top + 4, strip.Left + 18 + badgeWidth, strip.Top + 46)
            : new SKRect(strip.Left + 18, strip.MidY - 21, strip.Left + 18 + badgeWidth, strip.MidY + 21);
        c.DrawRoundRect(badge, 10, 10, _paints.Fill(_accent));
        c.Save();
        c.Translate(badge.MidX - _bannerBadge.Width / 2, badge.Top);
        _ink.Color = BannerInk;
        _bannerBadge.Draw(c, TextAlign.Left, _ink);
        c.Restore();
        Text(c, _bannerTitle, Say(OwnTexts.AdBannerTitle), 30, true, words, TextAlign.Left, BannerInk);
        var lineBox = across
            ? new SKRect(strip.Left + 18, strip.Top + 46, strip.Right - 18, strip.Bottom - 4)
            : new SKRect(words.Left, strip.Top + 44, words.Right, strip.Bottom - 4);
        Text(c, _bannerLine, line, 28, false, lineBox, TextAlign.Left, BannerMuted);
    }

    // ---- footage: obviously not an advertisement, obviously moving ----

    private void DrawFootage(SKCanvas c, SKRect box, float t, float radius)
    {
        // The outer save holds the clip, and the two inner ones hold the turns of the stripes and
        // the frame. Each needs its own restore, or what is drawn after the footage would be
        // clipped or tilted.
        c.Save();
        _clip.SetRect(box, radius, radius);
        c.ClipRoundRect(_clip, SKClipOperation.Intersect, antialias: true);
        c.DrawRect(box, _paints.Fill(_panelDark));

        // Broad stripes drifting sideways, the way a camera pans.
        c.Save();
        c.Translate(box.MidX, box.MidY);
        c.RotateDegrees(-24);
        // The longer side, used as the distance from the centre in each direction. A corner of the
        // box is at most 0.71 of it away, so the tilted stripes still cover the corners.
        var reach = Math.Max(box.Width, box.Height);
        const float band = 90;
        // Stripes repeat every 180 pixels, so wrapping the shift there, about every 2.6 seconds,
        // shows no jump.
        var shift = t * 70 % (2 * band);
        // Fetched once for the whole loop; no other fill may be asked for before the loop ends, as
        // the paints are shared.
        var stripe = _paints.Fill(_panel);
        // Starts two bands early: the shift stays below that, so no gap opens at the left edge as
        // the stripes move right.
        for (var x = -reach - 2 * band; x < reach; x += 2 * band) c.DrawRect(x + shift, -reach, band, 2 * reach, stripe);
        c.Restore();

        // Three balls bouncing on their own rhythms, and a frame turning in the middle.
        for (var k = 0; k < 3; k++)
        {
            var phase = k * 2.1f;
            // The centre strays up to 0.32 of the width and 0.3 of the height from the middle, and
            // the radius is at most 0.12 of the shorter side. Together they stay under half, so a
            // ball does not leave the box.
            var cx = box.MidX + box.Width * 0.32f * MathF.Sin(t * 1.1f + phase);
            var cy = box.MidY + box.Height * 0.3f * MathF.Sin(t * 1.6f + phase * 1.7f);
            var r = Math.Min(box.Width, box.Height) * (0.1f + 0.02f * MathF.Sin(t * 2.3f + phase));
            var colour = k switch { 0 => _accent, 1 => _good, _ => _bad };
            c.DrawCircle(cx, cy, r, _paints.Fill(colour));
            c.DrawCircle(cx - r * 0.32f, cy - r * 0.32f, r * 0.34f, _paints.Fill(SKColors.White.WithAlpha(80)));
        }
        c.Save();
        c.Translate(box.MidX, box.MidY);
        // Forty degrees a second, a full turn every 9 seconds.
        c.RotateDegrees(t * 40 % 360);
        // Half the frame's side, so the frame spans 0.4 of the box's shorter side.
        var side = Math.Min(box.Width, box.Height) * 0.2f;
        c.DrawRoundRect(-side, -side, 2 * side, 2 * side, side * 0.25f, side * 0.25f, _paints.Stroke(_muted.WithAlpha(170), 10));
        c.Restore();
        c.Restore();
    }

    // ---- pieces ----

    private const float PillHeight = 52, PillPadding = 20;

    /// <summary>
    /// Lays the words out as well as measuring them, so the block is ready to draw afterwards.
    /// Measuring first and then calling Pill with the same words repeats the same settings.
    /// </summary>
    private float PillWidth(TextBlock block, string text)
    {
        block.Update(_font, text, 28, true, 400, PillHeight, wrap: false);
        return block.Width + 2 * PillPadding;
    }

    /// <summary>A rounded label fitted to its text, from (x, y); returns where it ends.</summary>
    private float Pill(SKCanvas c, TextBlock block, string text, float x, float y, SKColor fill, SKColor ink)
    {
        const float height = PillHeight, padding = PillPadding;
        var width = PillWidth(block, text);
        c.DrawRoundRect(x, y, width, height, height / 2, height / 2, _paints.Fill(fill));
        c.Save();
        c.Translate(x + padding, y);
        _ink.Color = ink;
        block.Draw(c, TextAlign.Left, _ink);
        c.Restore();
        return x + width;
    }

    /// <summary>
    /// The box's size goes into the layout and its position into the canvas, so a box that merely
    /// moves keeps its layout. With wrap off the text is kept to one line.
    /// </summary>
    private void Text(SKCanvas c, TextBlock block, string text, float size, bool bold, SKRect box, TextAlign align, SKColor colour, bool wrap = true)
    {
        block.Update(_font, text, size, bold, box.Width, box.Height, wrap);
        c.Save();
        c.Translate(box.Left, box.Top);
        _ink.Color = colour;
        block.Draw(c, align, _ink);
        c.Restore();
    }

    private void Shadowed(SKCanvas c, TextBlock block, string text, float size, SKRect box, SKColor colour)
    {
        // Dropped by moving the canvas, not the box: a box of another height would be laid out anew every frame.
        c.Save();
        c.Translate(0, size * 0.06f);
        Text(c, block, text, size, true, box, TextAlign.Centre, SKColors.Black.WithAlpha(150));
        c.Restore();
        // Drawn after the shadow so that it lies on top, from the same block with the same
        // settings, so one layout serves both.
        Text(c, block, text, size, true, box, TextAlign.Centre, colour);
    }

    /// <summary>
    /// Takes each channel to 0.8 of its value, with the fraction cut off, and keeps the alpha: 201
    /// becomes 160.
    /// </summary>
    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.8f), (byte)(c.Green * 0.8f), (byte)(c.Blue * 0.8f), c.Alpha);

    public void Dispose()
    {
        // A new block field has to be added to this list to be released. The font is not disposed
        // here: it was handed in, and this class does not own it.
        foreach (var block in new[] { _adBadge, _testBadge, _footageTitle, _rewardedTitle, _rewardedHint, _disclaimer, _skip, _cardTitle, _cardFootageTitle, _cardLine, _bannerBadge, _bannerTitle, _bannerLine, _bannerLineAlone })
            block.Dispose();
        _countdown.Dispose();
        _skipIn.Dispose();
        _closeIn.Dispose();
        _paints.Dispose();
        _ink.Dispose();
        _clip.Dispose();
    }

    /// <summary>
    /// A text that shows a whole number, laid out once per number: a countdown changes once a second, and each
    /// second's text is made the first time it is needed and kept.
    /// </summary>
    private sealed class CountedText(Func<int, string> format) : IDisposable
    {
        /// <summary>
        /// Grows by one entry for each number shown and is emptied by Dispose alone.
        /// </summary>
        private readonly Dictionary<int, (string Text, TextBlock Block)> _made = new();

        public (string Text, TextBlock Block) Get(int n)
        {
            if (!_made.TryGetValue(n, out var made))
            {
                // The block is still empty here; the caller lays it out with the size and box it
                // wants, which is why the text is returned beside it.
                made = (format(n), new TextBlock());
                _made[n] = made;
            }
            return made;
        }

        public void Dispose()
        {
            foreach (var made in _made.Values) made.Block.Dispose();
            // Clearing matters because Draw disposes a cache and goes on using it: a later Get
            // must not find a disposed block.
            _made.Clear();
        }
    }
}
