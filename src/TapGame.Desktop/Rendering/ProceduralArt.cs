/*
 * Draws every piece by one route: Draw stores the tint, sends box-filling kinds to their own
 * methods, and runs the rest inside a saved transform that maps a 100-unit square onto the box.
 * The drawing methods turn the stored tint into colours through Shade and Own, take paints from
 * the shared pair, and get straight-edged outlines from Shape, which caches them by their
 * coordinates. Radial keeps gradient shaders in a second cache. The tint, paints and caches are
 * all instance state, so one instance draws one piece at a time, and Dispose ends its use.
 */
using SkiaSharp;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// The game's own art, drawn from shapes: icons on a 100 by 100 grid fitted into their box, cards and flags
/// filling it. Colours are multiplied by the node's tint, as an image node's picture is. Nothing here allocates once
/// a piece has been drawn: one pair of paints serves every shape, and each outline is built the first time it is needed.
/// </summary>
internal sealed partial class ProceduralArt : IDisposable
{
    /// <summary>
    /// Indexed by tier, lowest first; Tier clamps its index to this array, so a colour added at the
    /// end extends the range without another change.
    /// </summary>
    private static readonly SKColor[] TierColours =
    [
        new(0x9A, 0xA0, 0xAA), new(0xCD, 0x7F, 0x32), new(0xC8, 0xD0, 0xDA),
        new(0xFF, 0xC9, 0x28), new(0x2E, 0xCC, 0x71), new(0x5B, 0xD6, 0xFF),
    ];

    // Outlines on the 100 grid (the lozenge in units of its own height). Kept as arrays: a constant list written
    // inline would be rebuilt from metadata, an allocation, on every frame.
    private static readonly float[] Speaker = [14, 38, 30, 38, 52, 18, 52, 82, 30, 62, 14, 62];
    /// <summary>
    /// The slanted beam has its outer edges flush with the note stems: those are 7 wide at x = 43
    /// and x = 83, so they span 39.5 to 46.5 and 79.5 to 86.5. Move a stem and these numbers must
    /// move with it.
    /// </summary>
    private static readonly float[] NoteBeam = [39.5f, 22, 86.5f, 12, 86.5f, 26, 39.5f, 36];
    /// <summary>
    /// Both rays are wedges with their tip at the centre (50, 50), the point Glow rotates them
    /// about. The long one reaches the top edge, the short one stops at y = 9.
    /// </summary>
    private static readonly float[] GlowRayLong = [50, 50, 42.5f, 0, 57.5f, 0];
    private static readonly float[] GlowRayShort = [50, 50, 45.5f, 9, 54.5f, 9];

    // Radial fades: where along the radius (0 centre, 1 rim) each alpha sits.
    private static readonly (float[] Stops, byte[] Alphas) RayFade = ([0, 0.62f, 1], [150, 70, 0]);
    /// <summary>
    /// The gradient's radius is 50, so these stops fall at 30, 34.5 and 42 units. Clamping holds
    /// the first alpha, 210, all the way in to the centre, and nothing shows beyond 42.
    /// </summary>
    private static readonly (float[] Stops, byte[] Alphas) RimFade = ([0.6f, 0.69f, 0.84f], [210, 80, 0]);
    private static readonly (float[] Stops, byte[] Alphas) SparkleFade = ([0, 0.35f, 1], [150, 50, 0]);
    /// <summary>
    /// Drawn open through Polyline, so the line runs down, across and up, leaving the top of the
    /// tray without an edge.
    /// </summary>
    private static readonly float[] ExportTray = [20, 56, 20, 84, 80, 84, 80, 56];
    private static readonly float[] ExportArrowHead = [31, 36, 50, 16, 69, 36];
    private static readonly float[] CameraLens = [70, 44, 92, 30, 92, 70, 70, 56];
    private static readonly float[] CameraPlay = [30, 38, 30, 62, 51, 50];
    private static readonly float[] OfferPlay = [43, 23, 43, 45, 62, 34];
    /// <summary>
    /// Each of the six triangles below takes one side of this hexagon and meets the others at (50,
    /// 50). A corner moved here must also move in the two triangles that share it.
    /// </summary>
    private static readonly float[] GemOutline = [50, 4, 88, 28, 88, 72, 50, 96, 12, 72, 12, 28];
    private static readonly float[] GemTopLeft = [50, 4, 12, 28, 50, 50];
    private static readonly float[] GemTopRight = [50, 4, 88, 28, 50, 50];
    private static readonly float[] GemRight = [88, 28, 88, 72, 50, 50];
    private static readonly float[] GemBottomRight = [88, 72, 50, 96, 50, 50];
    private static readonly float[] GemBottomLeft = [50, 96, 12, 72, 50, 50];
    private static readonly float[] GemLeft = [12, 72, 12, 28, 50, 50];
    private static readonly float[] GemTable = [50, 26, 69, 38, 69, 62, 50, 74, 31, 62, 31, 38];
    /// <summary>
    /// The facets share corners along y = 38, where the upper three meet the lower three. A corner
    /// changed in one facet has to change in its neighbours, and in DiamondOutline if it lies on
    /// the edge.
    /// </summary>
    private static readonly float[] DiamondCrownLeft = [22, 14, 34, 38, 4, 38];
    private static readonly float[] DiamondTable = [22, 14, 78, 14, 66, 38, 34, 38];
    private static readonly float[] DiamondCrownRight = [78, 14, 96, 38, 66, 38];
    private static readonly float[] DiamondPavilionLeft = [4, 38, 34, 38, 50, 92];
    private static readonly float[] DiamondPavilion = [34, 38, 66, 38, 50, 92];
    private static readonly float[] DiamondPavilionRight = [66, 38, 96, 38, 50, 92];
    private static readonly float[] DiamondOutline = [22, 14, 78, 14, 96, 38, 50, 92, 4, 38];
    /// <summary>
    /// Centred on the origin, 0.84 high and 0.6 wide. Kazakhstan scales it by the spacing of its
    /// column, so 0.16 of each step stays empty between neighbours.
    /// </summary>
    private static readonly float[] Lozenge = [0, -0.42f, 0.3f, 0, 0, 0.42f, -0.3f, 0];

    /// <summary>
    /// Stripes paints these from top to bottom in equal bands. The single-number form is alpha,
    /// red, green, blue, so the leading FF makes each colour opaque.
    /// </summary>
    private static readonly SKColor[] Russia = [new(0xFFFFFFFF), new(0xFF0039A6), new(0xFFD52B1E)];
    private static readonly SKColor[] Ukraine = [new(0xFF0057B7), new(0xFFFFD700)];
    private static readonly SKColor[] Germany = [new(0xFF000000), new(0xFFDD0000), new(0xFFFFCE00)];

    /// <summary>
    /// Fill and Stroke each hand back a shared paint set up for the request. A paint kept in a
    /// local is therefore good only until the next call of the same kind, while a Fill and a Stroke
    /// can be held side by side.
    /// </summary>
    private readonly Paints _paints = new(SKStrokeCap.Round, SKStrokeJoin.Round);
    /// <summary>
    /// Keyed by the hash of the points and the closed flag. The points are stored as well, because
    /// two outlines can have the same hash and a hit must be checked.
    /// </summary>
    private readonly Dictionary<int, (float[] Points, bool Closed, SKPath Path)> _shapes = new();
    /// <summary>
    /// Reused by Flag for its rounded clip, which is set again for each flag drawn.
    /// </summary>
    private readonly SKRoundRect _clip = new();
    /// <summary>
    /// Built up front and kept apart from _shapes, since it has curves and Shape joins points with
    /// straight lines only.
    /// </summary>
    private readonly SKPath _wings = Wings();
    /// <summary>
    /// The array in the key is compared by reference. That works because the fades are static: a
    /// Stops array built per call would miss each time and add another shader. Alphas are not in
    /// the key, so two fades must not share one Stops array.
    /// </summary>
    private readonly Dictionary<(SKColor Colour, float[] Stops), SKShader> _fades = new();
    /// <summary>
    /// Set at the start of Draw and read by Shade and Own, which saves passing it through every
    /// drawing method. A helper that uses those two gives the right colours only during a Draw
    /// call.
    /// </summary>
    private SKColor _tint = SKColors.White;

    /// <summary>Draws a piece into the box (0, 0, w, h); <paramref name="tint"/> is opaque, its alpha is the caller's.</summary>
    public void Draw(SKCanvas c, ArtKind kind, int variant, float w, float h, SKColor tint, double time)
    {
        _tint = tint;
        // These kinds use the whole box, whatever its proportions, and return before the square
        // transform is set. The order matters for Background: the guarded case takes the themed
        // looks and leaves the plain one for the next line.
        switch (kind)
        {
            case ArtKind.Background when variant != PlainLook: ThemedBackground(c, variant, w, h); return;
            case ArtKind.Background: Background(c, w, h); return;
            case ArtKind.Card: Card(c, w, h); return;
            case ArtKind.SoundOn or ArtKind.SoundOff or ArtKind.MusicOn or ArtKind.MusicOff: Toggle(c, kind, w, h); return;
            // A range test over the enum's order, so a new flag must be declared between these two
            // members and also get a case in Flag. Outside the range it would go on to the icon
            // switch.
            case >= ArtKind.FlagRu and <= ArtKind.FlagKz: Flag(c, kind, w, h); return;
        }

        // Icons keep their shape: a square as large as the box allows, centred in it.
        var side = Math.Min(w, h);
        // For a box of 200 by 120, side is 120, the origin moves to (40, 0) and one grid unit
        // becomes 1.2 wide. The matching Restore below puts the caller's transform back.
        c.Save();
        c.Translate((w - side) / 2, (h - side) / 2);
        c.Scale(side / 100f);
        switch (kind)
        {
            case ArtKind.Tap: if (variant == PlainLook) Tap(c); else ThemedTap(c, variant); break;
            case ArtKind.Glow: Glow(c); break;
            case ArtKind.Sparkle: Sparkle(c); break;
            case ArtKind.Tier: Tier(c, variant); break;
            case ArtKind.Shop: Tile(c); Shop(c); break;
            case ArtKind.Games: Tile(c); Games(c); break;
            case ArtKind.Export: Tile(c); Export(c); break;
            case ArtKind.Settings: Tile(c); Settings(c); break;
            case ArtKind.Close: Close(c); break;
            case ArtKind.Lock: Lock(c); break;
            case ArtKind.Video: Video(c); break;
            case ArtKind.VideoOffer: VideoOffer(c); break;
            case ArtKind.Gift: Gift(c); break;
            case ArtKind.Spinner: Spinner(c, time); break;
            case ArtKind.NoInternet: NoInternet(c); break;
            case ArtKind.Gem: Gem(c); break;
            case ArtKind.Coin: Coin(c); break;
            case ArtKind.Crate: Crate(c); break;
            case ArtKind.Diamond: Diamond(c); break;
            case ArtKind.SoundCaption: SoundCaption(c); break;
            case ArtKind.MusicCaption: MusicCaption(c); break;
        }
        c.Restore();
    }

    // ---- colours ----

    /// <summary>The tint darkened (below 1) or lightened towards white (above 1).</summary>
    private SKColor Shade(float f)
    {
        // Up to 1 the channel is multiplied; above 1 it covers that fraction of the distance to
        // 255. A channel of 100 gives 50 at 0.5 and 177 at 1.5 (100 + 155 * 0.5, cut to a whole
        // number), and at 2 it is white.
        static byte Mix(byte v, float f) => f <= 1
            ? (byte)(v * f)
            : (byte)Math.Min(255, v + (255 - v) * (f - 1));
        // The result is opaque whatever the tint's alpha; callers that want it translucent pass it
        // through Alpha.
        return new SKColor(Mix(_tint.Red, f), Mix(_tint.Green, f), Mix(_tint.Blue, f), 255);
    }

    /// <summary>A fixed colour of the art, multiplied by the tint.</summary>
    private SKColor Own(SKColor colour, byte alpha = 255) => new(
        (byte)(colour.Red * _tint.Red / 255), (byte)(colour.Green * _tint.Green / 255), (byte)(colour.Blue * _tint.Blue / 255),
        (byte)(colour.Alpha * alpha / 255));

    /// <summary>
    /// Replaces the colour's alpha, whereas the alpha argument of Own is multiplied with the alpha
    /// the colour already has.
    /// </summary>
    private static SKColor Alpha(SKColor colour, byte alpha) => colour.WithAlpha(alpha);

    // ---- shapes: each outline is built once, the first time it is drawn, and found again by its points ----

    private SKPath Polygon(ReadOnlySpan<float> xy) => Shape(xy, closed: true);

    private SKPath Polyline(ReadOnlySpan<float> xy) => Shape(xy, closed: false);

    /// <summary>
    /// Takes x, y pairs: at least one pair and an even count, or the indexing below throws. The
    /// returned path belongs to the cache, so callers draw it and must not change or dispose it.
    /// </summary>
    private SKPath Shape(ReadOnlySpan<float> xy, bool closed)
    {
        var hash = new HashCode();
        hash.Add(closed);
        foreach (var f in xy) hash.Add(f);
        var key = hash.ToHashCode();
        // The hash only finds the candidate; the flag and the points decide. That keeps an open
        // and a closed outline over the same points apart, and stops a colliding hash from
        // returning the wrong shape.
        if (_shapes.TryGetValue(key, out var known) && known.Closed == closed && xy.SequenceEqual(known.Points)) return known.Path;

        using var builder = new SKPathBuilder();
        builder.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) builder.LineTo(xy[i], xy[i + 1]);
        if (closed) builder.Close();
        var path = builder.Detach();
        // On a plain miss known is the default value and its Path is null, hence the question
        // mark. On a collision the older outline is released here and the new one takes its slot,
        // to be rebuilt if it is asked for again.
        known.Path?.Dispose();
        _shapes[key] = (xy.ToArray(), closed, path);
        return path;
    }

    /// <summary>A star of <paramref name="points"/> points centred on (cx, cy); the first point at <paramref name="turnDegrees"/>.</summary>
    private void Star(SKCanvas c, float cx, float cy, float outer, float inner, int points, SKPaint paint, float turnDegrees = -90)
    {
        // Each point of the star needs an outer and an inner corner of two floats each: five
        // points make 10 corners and 20 floats. The stack holds them, and Shape copies them only
        // when it builds a new path.
        Span<float> xy = stackalloc float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            // Corners are worked out for an outer radius of 1, with the real size and place
            // applied by the canvas. Stars of one proportion and turn can then share a cached path
            // at any size.
            var r = i % 2 == 0 ? 1 : inner / outer;
            // The y axis points down, so -90 degrees is straight up. Corners are half a point
            // apart: for five points, 36 degrees.
            var a = (turnDegrees + i * 180f / points) * MathF.PI / 180;
            xy[2 * i] = r * MathF.Cos(a);
            xy[2 * i + 1] = r * MathF.Sin(a);
        }
        var path = Polygon(xy);
        c.Save();
        c.Translate(cx, cy);
        // This scales a stroke's width as well, so the paint passed in should be a fill, as it is
        // for the stars drawn here.
        c.Scale(outer);
        c.DrawPath(path, paint);
        c.Restore();
    }

    // ---- boxes ----

    private void Background(SKCanvas c, float w, float h)
    {
        // The discs below take their centres from both sides of the box but their radii from the
        // width alone, so they stay round on tall and wide boxes alike.
        c.DrawRect(0, 0, w, h, _paints.Fill(Shade(1)));
        // A few large, faint discs keep a flat colour from looking empty.
        var light = Alpha(SKColors.White, 10);
        c.DrawCircle(w * 0.15f, h * 0.12f, w * 0.5f, _paints.Fill(light));
        c.DrawCircle(w * 0.95f, h * 0.55f, w * 0.42f, _paints.Fill(light));
        c.DrawCircle(w * 0.1f, h * 0.92f, w * 0.35f, _paints.Fill(Alpha(SKColors.Black, 28)));
    }

    private void Card(SKCanvas c, float w, float h)
    {
        // Limits the corner to half the height: a card 40 high gets a radius of 20 and becomes a
        // pill, while one of 48 or more keeps 24.
        var r = Math.Min(24, h / 2);
        // The shadow is the same shape moved down, so it reaches 5 units below the box given to
        // Draw.
        c.DrawRoundRect(0, 5, w, h, r, r, _paints.Fill(Alpha(SKColors.Black, 70)));
        c.DrawRoundRect(0, 0, w, h, r, r, _paints.Fill(Shade(1)));
        // A stroke straddles its line, so this 2-wide one inset by 1.5 covers 0.5 to 2.5 and stays
        // inside the card. The radius shrinks by the same 1.5 to keep the corners concentric.
        c.DrawRoundRect(1.5f, 1.5f, w - 3, h - 3, r - 1.5f, r - 1.5f, _paints.Stroke(Alpha(SKColors.White, 34), 2));
    }

    private void Toggle(SKCanvas c, ArtKind kind, float w, float h)
    {
        var r = h / 2;
        c.DrawRoundRect(0, 4, w, h, r, r, _paints.Fill(Alpha(SKColors.Black, 70)));
        c.DrawRoundRect(0, 0, w, h, r, r, _paints.Fill(Shade(1)));
        // The icon is sized from the height alone: a pill of 90 by 50 gets a 40-unit square placed
        // at (25, 5), with a scale of 0.4.
        var side = h * 0.8f;
        c.Save();
        c.Translate((w - side) / 2, (h - side) / 2);
        c.Scale(side / 100f);
        var ink = SKColors.White;
        if (kind is ArtKind.SoundOn or ArtKind.SoundOff)
        {
            c.DrawPath(Polygon(Speaker), _paints.Fill(ink));
            if (kind == ArtKind.SoundOn)
            {
                // Zero degrees points right and angles grow clockwise, so starting at -50 and
                // sweeping 100 centres both waves on the horizontal.
                c.DrawArc(new SKRect(44, 36, 72, 64), -50, 100, false, _paints.Stroke(ink, 7));
                c.DrawArc(new SKRect(40, 20, 88, 80), -50, 100, false, _paints.Stroke(ink, 7));
            }
            else
            {
                c.DrawLine(64, 36, 90, 64, _paints.Stroke(ink, 8));
                c.DrawLine(90, 36, 64, 64, _paints.Stroke(ink, 8));
            }
        }
        else
        {
            c.DrawOval(32, 72, 13, 10, _paints.Fill(ink));
            c.DrawOval(72, 64, 13, 10, _paints.Fill(ink));
            // Flat caps end exactly at the given points, and both ends are hidden, one in the
            // note's head and the other in the beam.
            c.DrawLine(43, 72, 43, 26, _paints.Stroke(ink, 7, SKStrokeCap.Butt));
            c.DrawLine(83, 64, 83, 18, _paints.Stroke(ink, 7, SKStrokeCap.Butt));
            c.DrawPath(Polygon(NoteBeam), _paints.Fill(ink));
            if (kind == ArtKind.MusicOff)
            {
                // The first, wider line has the pill's own colour and cuts a gap through the
                // notes, 3.5 on each side of the white slash drawn over it. Without it the slash
                // would merge with the white notes.
                c.DrawLine(10, 92, 92, 6, _paints.Stroke(Shade(1), 14));
                c.DrawLine(10, 92, 92, 6, _paints.Stroke(ink, 7));
            }
        }
        c.Restore();
    }

    // ---- icons on the 100 grid ----

    /// <summary>
    /// What the first switch silences, without words (the texts have none for it): a button being tapped, the
    /// sound of the tap bursting from it, and a speaker.
    /// </summary>
    private void SoundCaption(SKCanvas c)
    {
        var ink = Own(SKColors.White);
        c.Save();
        // Places the speaker to the left of the button: its x range of 14 to 52 becomes about 2 to
        // 23, and its middle height stays at 50.
        c.Translate(-6, 22);
        c.Scale(0.56f);
        c.DrawPath(Polygon(Speaker), _paints.Fill(ink));
        c.Restore();
        c.DrawCircle(66, 62, 20, _paints.Fill(Alpha(ink, 90)));
        c.DrawCircle(66, 62, 13, _paints.Fill(ink));
        // One stroke paint serves the three lines, which holds as long as no other Stroke call
        // comes between them.
        var burst = _paints.Stroke(ink, 5);
        c.DrawLine(66, 34, 66, 22, burst);
        c.DrawLine(46, 41, 39, 32, burst);
        c.DrawLine(86, 41, 93, 32, burst);
    }

    /// <summary>What the second switch silences: notes on a staff, music to anyone in any language.</summary>
    private void MusicCaption(SKCanvas c)
    {
        var ink = Own(SKColors.White);
        // The five lines fall at y = 30, 42, 54, 66 and 78, and are drawn first so that the notes
        // cover them.
        var staff = _paints.Stroke(Alpha(ink, 110), 2, SKStrokeCap.Butt);
        for (var i = 0; i < 5; i++) c.DrawLine(2, 30 + i * 12, 98, 30 + i * 12, staff);
        c.Save();
        // The same note figure as in Toggle, shrunk to 86 percent to sit within the staff. Its
        // numbers are repeated here, so a change to NoteBeam or to the stems concerns both
        // methods.
        c.Translate(8, 2);
        c.Scale(0.86f);
        c.DrawOval(32, 72, 13, 10, _paints.Fill(ink));
        c.DrawOval(72, 64, 13, 10, _paints.Fill(ink));
        c.DrawLine(43, 72, 43, 26, _paints.Stroke(ink, 7, SKStrokeCap.Butt));
        c.DrawLine(83, 64, 83, 18, _paints.Stroke(ink, 7, SKStrokeCap.Butt));
        c.DrawPath(Polygon(NoteBeam), _paints.Fill(ink));
        c.Restore();
    }

    /// <summary>
    /// A faint plate behind the icon. Draw calls it before the icon's own method, since anything
    /// drawn later lies on top.
    /// </summary>
    private void Tile(SKCanvas c) => c.DrawRoundRect(4, 4, 92, 92, 20, 20, _paints.Fill(Alpha(Shade(1), 36)));

    private void Tap(SKCanvas c)
    {
        // The circles climb by 2 units from shadow to side to face to inner face, which gives the
        // button its height. The shadow's lowest point, 52 + 48, just touches the bottom of the
        // grid.
        c.DrawCircle(50, 52, 48, _paints.Fill(Alpha(SKColors.Black, 80)));
        c.DrawCircle(50, 50, 48, _paints.Fill(Shade(0.62f)));
        c.DrawCircle(50, 48, 43, _paints.Fill(Shade(1)));
        c.DrawCircle(50, 46, 34, _paints.Fill(Shade(1.18f)));
        c.DrawOval(50, 22, 20, 8, _paints.Fill(Alpha(SKColors.White, 90)));
        // A touch mark: a ring and a dot, dark on the face of the button.
        var ink = Alpha(Shade(0.35f), 170);
        c.DrawCircle(50, 50, 17, _paints.Stroke(ink, 4.5f));
        c.DrawCircle(50, 50, 7, _paints.Fill(ink));
    }

    private void Glow(SKCanvas c)
    {
        // Light, not paint: the rays are the tint lifted towards white and fade out along their length, so on any
        // of the four backgrounds they read as a shine instead of a muddy mix of the two colours.
        var rays = _paints.Fill(SKColors.White);
        // A shader supplies the colour, and the paint's own alpha scales it; the opaque white
        // asked for above lets the fade through at full strength.
        rays.Shader = Radial(Shade(1.6f), RayFade);
        // Sixteen steps of 22.5 degrees make a full turn, long and short rays alternating. The
        // fade is centred on the point of rotation, so it looks the same along each ray.
        for (var i = 0; i < 16; i++)
        {
            c.Save();
            c.RotateDegrees(i * 22.5f, 50, 50);
            c.DrawPath(Polygon(i % 2 == 0 ? GlowRayLong : GlowRayShort), rays);
            c.Restore();
        }
        // A warm halo hugs the rim of whatever sits on the glow.
        rays.Shader = Radial(Shade(1.2f), RimFade);
        c.DrawCircle(50, 50, 50, rays);
        // The fill paint is shared, and a shader left on it could colour shapes drawn afterwards.
        rays.Shader = null;
    }

    private void Sparkle(SKCanvas c)
    {
        var halo = _paints.Fill(SKColors.White);
        halo.Shader = Radial(Own(SKColors.White), SparkleFade);
        // The halo fades to nothing at its rim, so smoothing the rim changes nothing one can see; filled without it,
        // the halo costs a fraction of what the smoothed fill did, and it is filled at every pose of the sparkle.
        halo.IsAntialias = false;
        c.DrawCircle(50, 50, 50, halo);
        // Smoothing and the shader are both put back before the stars, which draw with this same
        // fill paint.
        halo.IsAntialias = true;
        halo.Shader = null;
        Star(c, 50, 50, 48, 7, 4, _paints.Fill(Own(SKColors.White, 235)));
        Star(c, 50, 50, 26, 5, 4, _paints.Fill(Own(SKColors.White, 170)), -45);
        c.DrawCircle(50, 50, 7, _paints.Fill(Own(SKColors.White)));
    }

    /// <summary>
    /// A radial fade on the 100 grid, centred, in one colour at the given alphas; made once per colour and fade,
    /// since a shader is an object and the tints of a scene are few.
    /// </summary>
    private SKShader Radial(SKColor colour, (float[] Stops, byte[] Alphas) fade)
    {
        var key = (colour, fade.Stops);
        if (_fades.TryGetValue(key, out var shader)) return shader;
        var colours = new SKColor[fade.Alphas.Length];
        for (var i = 0; i < colours.Length; i++) colours[i] = colour.WithAlpha(fade.Alphas[i]);
        // Centre and radius are fixed to the middle of the 100 grid, so these shaders fit only
        // code drawing under that transform. Clamping carries the first and last alphas on past
        // the outer stops.
        shader = SKShader.CreateRadialGradient(new SKPoint(50, 50), 50, colours, fade.Stops, SKShaderTileMode.Clamp);
        _fades[key] = shader;
        return shader;
    }

    private void Tier(SKCanvas c, int tier)
    {
        // A tier below 0 takes the first colour and one above 5 the last. The burst and the row of
        // dots further down go by the tier as passed.
        var colour = TierColours[Math.Clamp(tier, 0, TierColours.Length - 1)];
        var dark = new SKColor((byte)(colour.Red * 0.62f), (byte)(colour.Green * 0.62f), (byte)(colour.Blue * 0.62f));
        var light = new SKColor((byte)(colour.Red + (255 - colour.Red) / 2), (byte)(colour.Green + (255 - colour.Green) / 2),
            (byte)(colour.Blue + (255 - colour.Blue) / 2));
        if (tier >= 3)
        {
            // The higher tiers wear a burst behind the medal.
            Star(c, 50, 50, 50, 38, 12, _paints.Fill(Own(colour, 150)));
        }
        c.DrawCircle(50, 50, 40, _paints.Fill(Own(dark)));
        c.DrawCircle(50, 50, 34, _paints.Fill(Own(colour)));
        c.DrawCircle(50, 50, 34, _paints.Stroke(Own(light, 160), 2.5f));
        Star(c, 50, 52, 21, 9, 5, _paints.Fill(Own(light)));
        for (var i = 0; i < tier; i++)
        {
            // Spreads the dots evenly about the top, 26 degrees apart: tier 3 puts them at -116,
            // -90 and -64. Their radius of 37 is the middle of the dark rim, which runs from 34 to
            // 40. Tier 0 draws none.
            var a = (-90 + (i - (tier - 1) / 2f) * 26) * MathF.PI / 180;
            c.DrawCircle(50 + 37 * MathF.Cos(a), 50 + 37 * MathF.Sin(a), 4.5f, _paints.Fill(Own(SKColors.White)));
        }
    }

    private void Shop(SKCanvas c)
    {
        // The handle is the upper half of an oval whose middle lies at y = 34, so its ends land on
        // the top edge of the bag.
        c.DrawArc(new SKRect(34, 16, 66, 52), 180, 180, false, _paints.Stroke(Shade(1), 7));
        c.DrawRoundRect(20, 34, 60, 52, 8, 8, _paints.Fill(Shade(1)));
        c.DrawCircle(36, 46, 3.5f, _paints.Fill(Shade(0.3f)));
        c.DrawCircle(64, 46, 3.5f, _paints.Fill(Shade(0.3f)));
    }

    private void Games(SKCanvas c)
    {
        // Everything in the body colour must be drawn before ink is requested, because both locals
        // refer to the shared fill paint.
        var body = _paints.Fill(Shade(1));
        c.DrawRoundRect(12, 32, 76, 38, 19, 19, body);
        c.DrawCircle(28, 64, 15, body);
        c.DrawCircle(72, 64, 15, body);
        var ink = _paints.Fill(Shade(0.3f));
        c.DrawRect(22, 47, 16, 6, ink);
        c.DrawRect(27, 42, 6, 16, ink);
        c.DrawCircle(66, 45, 4, ink);
        c.DrawCircle(75, 54, 4, ink);
    }

    private void Export(SKCanvas c)
    {
        var ink = _paints.Stroke(Shade(1), 8);
        c.DrawPath(Polyline(ExportTray), ink);
        c.DrawLine(50, 66, 50, 18, ink);
        c.DrawPath(Polyline(ExportArrowHead), ink);
    }

    private void Settings(SKCanvas c)
    {
        var body = _paints.Fill(Shade(1));
        for (var i = 0; i < 8; i++)
        {
            c.Save();
            // Eight teeth, 45 degrees apart. Each reaches in to 20 units from the centre, well
            // under the disc of radius 30 drawn next, so no gap shows at the root.
            c.RotateDegrees(i * 45, 50, 50);
            c.DrawRoundRect(42, 10, 16, 20, 3, 3, body);
            c.Restore();
        }
        c.DrawCircle(50, 50, 30, body);
        c.DrawCircle(50, 50, 12, _paints.Fill(Shade(0.3f)));
    }

    private void Close(SKCanvas c)
    {
        c.DrawCircle(50, 53, 48, _paints.Fill(Alpha(SKColors.Black, 70)));
        c.DrawCircle(50, 50, 48, _paints.Fill(Shade(1)));
        c.DrawCircle(50, 50, 44, _paints.Stroke(Alpha(SKColors.White, 40), 3));
    }

    private void Lock(SKCanvas c)
    {
        var metal = Own(new SKColor(0xF2, 0xF2, 0xF2));
        // The arc ends at y = 32, where the two straight legs take over; they run to 46, below the
        // body's top edge at 42, so the body hides their ends.
        c.DrawArc(new SKRect(30, 12, 70, 52), 180, 180, false, _paints.Stroke(metal, 9, SKStrokeCap.Butt));
        c.DrawLine(30, 32, 30, 46, _paints.Stroke(metal, 9, SKStrokeCap.Butt));
        c.DrawLine(70, 32, 70, 46, _paints.Stroke(metal, 9, SKStrokeCap.Butt));
        c.DrawRoundRect(18, 42, 64, 48, 10, 10, _paints.Fill(metal));
        var hole = _paints.Fill(Alpha(SKColors.Black, 150));
        c.DrawCircle(50, 60, 7, hole);
        c.DrawRect(47, 60, 6, 16, hole);
    }

    private void Video(SKCanvas c)
    {
        var body = Own(SKColors.White);
        c.DrawRoundRect(8, 26, 62, 48, 10, 10, _paints.Fill(body));
        c.DrawPath(Polygon(CameraLens), _paints.Fill(body));
        c.DrawPath(Polygon(CameraPlay), _paints.Fill(Alpha(SKColors.Black, 150)));
    }

    private void VideoOffer(SKCanvas c)
    {
        // The offer's caption is drawn under the art, so the art keeps to the upper part of its box.
        c.DrawRoundRect(10, 6, 80, 64, 18, 18, _paints.Fill(Alpha(SKColors.Black, 70)));
        c.DrawRoundRect(10, 2, 80, 64, 18, 18, _paints.Fill(Shade(1)));
        c.DrawCircle(50, 34, 21, _paints.Fill(Own(SKColors.White)));
        c.DrawPath(Polygon(OfferPlay), _paints.Fill(Shade(0.8f)));
    }

    private void Gift(SKCanvas c)
    {
        var ribbon = Own(new SKColor(0xFF, 0xF4, 0xD6));
        // The loops come first so that the lid, which starts at y = 26, covers where they end. The
        // ribbon comes last, to cross both lid and box.
        c.DrawOval(39, 17, 12, 8, _paints.Stroke(ribbon, 6));
        c.DrawOval(61, 17, 12, 8, _paints.Stroke(ribbon, 6));
        c.DrawRect(18, 38, 64, 38, _paints.Fill(Shade(0.82f)));
        c.DrawRoundRect(12, 26, 76, 16, 4, 4, _paints.Fill(Shade(1)));
        c.DrawRect(44, 26, 12, 50, _paints.Fill(ribbon));
    }

    private void Spinner(SKCanvas c, double time)
    {
        // One turn for each whole unit of time, so 2.25 gives 90 degrees. The remainder is taken
        // in double before the cast, which keeps the motion even when time has grown large.
        var start = (float)(time * 360 % 360);
        c.DrawCircle(50, 50, 38, _paints.Stroke(Alpha(Shade(1), 50), 10));
        c.DrawArc(new SKRect(12, 12, 88, 88), start, 100, false, _paints.Stroke(Shade(1), 10));
    }

    private void NoInternet(SKCanvas c)
    {
        var ink = _paints.Stroke(Shade(1), 8);
        // The three arcs share the centre (50, 76), with radii of 16, 32 and 48. Starting at 225
        // and sweeping 90 centres them on straight up.
        c.DrawArc(new SKRect(34, 60, 66, 92), 225, 90, false, ink);
        c.DrawArc(new SKRect(18, 44, 82, 108), 225, 90, false, ink);
        c.DrawArc(new SKRect(2, 28, 98, 124), 225, 90, false, ink);
        c.DrawCircle(50, 82, 6, _paints.Fill(Shade(1)));
        c.DrawLine(16, 14, 84, 92, _paints.Stroke(Shade(1), 8));
    }

    private void Gem(SKCanvas c)
    {
        // The whole outline is filled first, so that hairline seams between the smoothed edges of
        // the facets show gem colour. The shades run from bright at the upper left to dark at the
        // lower right.
        c.DrawPath(Polygon(GemOutline), _paints.Fill(Shade(0.7f)));
        c.DrawPath(Polygon(GemTopLeft), _paints.Fill(Shade(1.35f)));
        c.DrawPath(Polygon(GemTopRight), _paints.Fill(Shade(1.1f)));
        c.DrawPath(Polygon(GemRight), _paints.Fill(Shade(0.8f)));
        c.DrawPath(Polygon(GemBottomRight), _paints.Fill(Shade(0.6f)));
        c.DrawPath(Polygon(GemBottomLeft), _paints.Fill(Shade(0.7f)));
        c.DrawPath(Polygon(GemLeft), _paints.Fill(Shade(1.15f)));
        c.DrawPath(Polygon(GemTable), _paints.Fill(Shade(1)));
        // Stroked last, over the outer edges of the facets.
        c.DrawPath(Polygon(GemOutline), _paints.Stroke(Shade(0.45f), 3));
    }

    private void Coin(SKCanvas c)
    {
        c.DrawCircle(50, 52, 47, _paints.Fill(Alpha(SKColors.Black, 70)));
        c.DrawCircle(50, 50, 47, _paints.Fill(Shade(0.68f)));
        c.DrawCircle(50, 48, 42, _paints.Fill(Shade(1)));
        c.DrawCircle(50, 48, 33, _paints.Stroke(Shade(0.75f), 4));
        Star(c, 50, 50, 20, 8.5f, 5, _paints.Fill(Shade(0.72f)));
        c.DrawOval(38, 22, 12, 5, _paints.Fill(Alpha(SKColors.White, 110)));
    }

    private void Crate(SKCanvas c)
    {
        var wood = Shade(0.8f);
        var frame = Shade(0.5f);
        c.DrawRect(10, 18, 80, 74, _paints.Fill(wood));
        c.DrawLine(10, 43, 90, 43, _paints.Stroke(frame, 3, SKStrokeCap.Butt));
        c.DrawLine(10, 67, 90, 67, _paints.Stroke(frame, 3, SKStrokeCap.Butt));
        // The brace is drawn before the frame, which covers its ends; the lid follows and overlaps
        // the top of the frame.
        c.DrawLine(16, 86, 84, 24, _paints.Stroke(frame, 9, SKStrokeCap.Butt));
        c.DrawRect(10, 18, 80, 74, _paints.Stroke(frame, 8, SKStrokeCap.Butt));
        c.DrawRect(6, 8, 88, 14, _paints.Fill(Shade(1)));
        c.DrawRect(6, 8, 88, 14, _paints.Stroke(frame, 3, SKStrokeCap.Butt));
    }

    private void Diamond(SKCanvas c)
    {
        c.DrawPath(Polygon(DiamondCrownLeft), _paints.Fill(Shade(1.15f)));
        c.DrawPath(Polygon(DiamondTable), _paints.Fill(Shade(1.4f)));
        c.DrawPath(Polygon(DiamondCrownRight), _paints.Fill(Shade(0.85f)));
        c.DrawPath(Polygon(DiamondPavilionLeft), _paints.Fill(Shade(0.9f)));
        c.DrawPath(Polygon(DiamondPavilion), _paints.Fill(Shade(1)));
        c.DrawPath(Polygon(DiamondPavilionRight), _paints.Fill(Shade(0.65f)));
        c.DrawPath(Polygon(DiamondOutline), _paints.Stroke(Shade(0.45f), 3));
    }

    // ---- flags, filling their box ----

    private void Flag(SKCanvas c, ArtKind kind, float w, float h)
    {
        // The margin leaves room for the shadow: moved down by 4, it ends exactly at the bottom of
        // the box.
        const float inset = 4, radius = 10;
        var box = new SKRect(inset, inset, w - inset, h - inset);
        c.DrawRoundRect(box.Left, box.Top + 4, box.Width, box.Height, radius, radius, _paints.Fill(Alpha(SKColors.Black, 80)));
        c.Save();
        // The clip is set after the shadow, which would otherwise lose its visible lower part. It
        // also trims whatever the flag methods draw past their edges.
        _clip.SetRect(box, radius, radius);
        c.ClipRoundRect(_clip, SKClipOperation.Intersect, antialias: true);
        // The flag methods can now work from (0, 0) to (fw, fh) without knowing about the margin.
        c.Translate(box.Left, box.Top);
        var fw = box.Width;
        var fh = box.Height;
        switch (kind)
        {
            case ArtKind.FlagRu: Stripes(c, fw, fh, Russia); break;
            case ArtKind.FlagUa: Stripes(c, fw, fh, Ukraine); break;
            case ArtKind.FlagDe: Stripes(c, fw, fh, Germany); break;
            case ArtKind.FlagEn: UnionFlag(c, fw, fh); break;
            case ArtKind.FlagPt: Portugal(c, fw, fh); break;
            case ArtKind.FlagCn: China(c, fw, fh); break;
            case ArtKind.FlagKz: Kazakhstan(c, fw, fh); break;
        }
        c.Restore();
        // Drawn after Restore, since the clip would cut away the outer half of this border. The
        // box is back in the caller's coordinates here.
        c.DrawRoundRect(box, radius, radius, _paints.Stroke(Alpha(SKColors.White, 70), 2));
    }

    private void Stripes(SKCanvas c, float w, float h, SKColor[] colours)
    {
        // Each band is drawn half a unit too tall and the next one covers the excess, so no seam
        // shows at fractional heights. The last band's excess falls to the clip in Flag.
        var band = h / colours.Length;
        for (var i = 0; i < colours.Length; i++)
            c.DrawRect(0, i * band, w, band + 0.5f, _paints.Fill(Own(colours[i])));
    }

    private void UnionFlag(SKCanvas c, float w, float h)
    {
        var white = Own(SKColors.White);
        var red = Own(new SKColor(0xC8, 0x10, 0x2E));
        c.DrawRect(0, 0, w, h, _paints.Fill(Own(new SKColor(0x01, 0x21, 0x69))));
        // Order builds the pattern: white diagonals, red diagonals, then the upright cross, white
        // before red. Square caps carry the diagonals past the corners, where Flag's clip trims
        // them.
        c.DrawLine(0, 0, w, h, _paints.Stroke(white, h * 0.2f, SKStrokeCap.Square));
        c.DrawLine(w, 0, 0, h, _paints.Stroke(white, h * 0.2f, SKStrokeCap.Square));
        c.DrawLine(0, 0, w, h, _paints.Stroke(red, h * 0.067f, SKStrokeCap.Square));
        c.DrawLine(w, 0, 0, h, _paints.Stroke(red, h * 0.067f, SKStrokeCap.Square));
        c.DrawRect(0, h * 0.333f, w, h * 0.334f, _paints.Fill(white));
        // Both arms of the cross are measured by the height, so they are equally thick on a flag
        // of any width. White is 0.334 of it and red 0.2, leaving a white edge of 0.067 on each
        // side.
        c.DrawRect(w / 2 - h * 0.167f, 0, h * 0.334f, h, _paints.Fill(white));
        c.DrawRect(0, h * 0.4f, w, h * 0.2f, _paints.Fill(red));
        c.DrawRect(w / 2 - h * 0.1f, 0, h * 0.2f, h, _paints.Fill(red));
    }

    private void Portugal(SKCanvas c, float w, float h)
    {
        // The emblem is centred on this colour boundary and sized by the height, so it stays round
        // when the width changes.
        var split = w * 0.4f;
        var yellow = Own(new SKColor(0xFF, 0xCC, 0x00));
        c.DrawRect(0, 0, split, h, _paints.Fill(Own(new SKColor(0x00, 0x66, 0x00))));
        c.DrawRect(split, 0, w - split, h, _paints.Fill(Own(new SKColor(0xFF, 0x00, 0x00))));
        c.DrawCircle(split, h / 2, h * 0.24f, _paints.Stroke(yellow, h * 0.06f));
        c.DrawLine(split - h * 0.24f, h / 2, split + h * 0.24f, h / 2, _paints.Stroke(yellow, h * 0.035f, SKStrokeCap.Butt));
        var sw = h * 0.2f;
        var sh = h * 0.24f;
        c.DrawRoundRect(split - sw / 2, h / 2 - sh / 2, sw, sh, sw * 0.3f, sw * 0.3f, _paints.Fill(Own(SKColors.White)));
        c.DrawRoundRect(split - sw / 2, h / 2 - sh / 2, sw, sh, sw * 0.3f, sw * 0.3f, _paints.Stroke(Own(new SKColor(0xFF, 0x00, 0x00)), h * 0.03f));
        c.DrawRect(split - sw * 0.12f, h / 2 - sh * 0.25f, sw * 0.24f, sh * 0.5f, _paints.Fill(Own(new SKColor(0x00, 0x38, 0xA8))));
    }

    private void China(SKCanvas c, float w, float h)
    {
        c.DrawRect(0, 0, w, h, _paints.Fill(Own(new SKColor(0xEE, 0x1C, 0x25))));
        var yellow = _paints.Fill(Own(new SKColor(0xFF, 0xDE, 0x00)));
        // Positions and sizes count in twentieths of the height, so the stars keep their
        // arrangement in the upper left whatever the width. Star requests no paint itself, so
        // yellow stays valid for all five.
        var u = h / 20;
        Star(c, 5 * u, 5 * u, 3 * u, 1.15f * u, 5, yellow);
        Star(c, 10 * u, 2 * u, u, 0.4f * u, 5, yellow, -54);
        Star(c, 12 * u, 4 * u, u, 0.4f * u, 5, yellow, -72);
        Star(c, 12 * u, 7 * u, u, 0.4f * u, 5, yellow, -108);
        Star(c, 10 * u, 9 * u, u, 0.4f * u, 5, yellow, -126);
    }

    private void Kazakhstan(SKCanvas c, float w, float h)
    {
        var gold = Own(new SKColor(0xFE, 0xC5, 0x0C));
        c.DrawRect(0, 0, w, h, _paints.Fill(Own(new SKColor(0x00, 0xAF, 0xCA))));
        var cx = w * 0.55f;
        var cy = h * 0.42f;
        var rays = _paints.Stroke(gold, h * 0.025f, SKStrokeCap.Butt);
        for (var i = 0; i < 32; i++)
        {
            // A step of pi / 16 is 11.25 degrees, so 32 rays close the circle. They start at 0.17
            // of the height, leaving a gap of 0.03 around the sun's disc.
            var a = i * MathF.PI / 16;
            c.DrawLine(cx + h * 0.17f * MathF.Cos(a), cy + h * 0.17f * MathF.Sin(a),
                cx + h * 0.25f * MathF.Cos(a), cy + h * 0.25f * MathF.Sin(a), rays);
        }
        c.DrawCircle(cx, cy, h * 0.14f, _paints.Fill(gold));
        // The steppe eagle, reduced to its spread wings under the sun; drawn in units of the flag's height.
        c.Save();
        c.Translate(cx, cy);
        c.Scale(h);
        c.DrawPath(_wings, _paints.Fill(gold));
        c.Restore();
        // The ornament along the hoist: a column of small lozenges.
        var step = h / 7;
        // The half step puts each lozenge in the middle of its seventh of the height, so the
        // column ends evenly at top and bottom.
        for (var i = 0; i < 7; i++)
        {
            c.Save();
            c.Translate(w * 0.09f, step * (i + 0.5f));
            c.Scale(step);
            c.DrawPath(Polygon(Lozenge), _paints.Fill(gold));
            c.Restore();
        }
    }

    /// <summary>
    /// The two halves mirror each other about x = 0, with the origin at the sun's centre. The first
    /// two curves trace the upper edge from tip to tip and the last two return along the lower. The
    /// instance owns the detached path and disposes it.
    /// </summary>
    private static SKPath Wings()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-0.42f, 0.2f);
        b.QuadTo(-0.15f, 0.38f, 0, 0.3f);
        b.QuadTo(0.15f, 0.38f, 0.42f, 0.2f);
        b.QuadTo(0.2f, 0.46f, 0, 0.42f);
        b.QuadTo(-0.2f, 0.46f, -0.42f, 0.2f);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// Releases the native objects held by the paints, the clip and both caches. The fixed paints,
    /// clip and wings are not created again, so Draw must not be called afterwards.
    /// </summary>
    public void Dispose()
    {
        _paints.Dispose();
        foreach (var shape in _shapes.Values) shape.Path.Dispose();
        _shapes.Clear();
        _clip.Dispose();
        _wings.Dispose();
        foreach (var shader in _fades.Values) shader.Dispose();
        _fades.Clear();
        DisposeWashes();
    }
}
