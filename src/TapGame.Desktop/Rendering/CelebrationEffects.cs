using System.Numerics;
using SkiaSharp;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Good fortune, seen: the row that was bought pops, coins, gems or sparks fly from where the gain came to the figure
/// it changed, and that figure flares as they land. It is timed from the moments the game raised (see
/// <see cref="Celebrations"/>) and only reads the scene, so the game plays the same whether it is drawn or not; a
/// celebration older than its short life draws nothing and costs nothing.
/// </summary>
internal sealed class CelebrationEffects : IDisposable
{
    private const double PopSeconds = 0.32;
    private const float PopGrowth = 0.07f;
    private const int PiecesPerCelebration = 12;
    private const double PieceGap = 0.035;
    private const double FlightSeconds = 0.55;
    // The figure flares from the moment the first piece lands.
    private const double FlashStart = FlightSeconds * 0.95;
    private const double FlashSeconds = 0.6;
    private const float FlashGrowth = 0.2f;
    private const float BurstReach = 160;
    private const float GoldenAngle = 2.3999631f;

    /// <summary>How long the longest celebration lasts, from the moment it was raised.</summary>
    public const double Seconds = FlashStart + FlashSeconds;

    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x3A);
    private static readonly SKColor GoldRim = new(0xC9, 0x8A, 0x12);
    private static readonly SKColor GoldShine = new(0xFF, 0xF1, 0xB0);
    /// <summary>The colour a flaring text is drawn towards, and the halo round it.</summary>
    public static readonly SKColor FlashInk = new(0xFF, 0xF4, 0xC8);
    public static readonly SKColor Halo = Gold;

    private enum PieceKind : byte { Coin, Gem, Spark }

    private enum Figure : byte { None, Money, Gems, TapWorth, Income, Milestone }

    private struct Running
    {
        public Celebration Kind;
        public float Age;
    }

    private struct Piece
    {
        public PieceKind Kind;
        public float X, Y, Radius, Alpha, Spin;
        public SKRectI Pixels;
    }

    private readonly Running[] _running = new Running[Celebrations.Kept];
    private int _runningCount;
    private Piece[] _pieces = new Piece[Celebrations.Kept * PiecesPerCelebration];
    private Piece[] _piecesBefore = new Piece[Celebrations.Kept * PiecesPerCelebration];
    private int _pieceCount, _pieceCountBefore;

    private readonly SKPaint _paint = new() { IsAntialias = true };
    private readonly SKPath _gem, _gemShine, _spark;
    private SKColor _accent = SKColors.White;

    private Node? _resourceRow, _upgradeRow, _videoTapRow, _videoIncomeRow;
    private Node? _gems, _tapWorth, _income, _shopMoney, _mainMoney, _bonusText, _ratingWait, _milestone;

    public CelebrationEffects()
    {
        _gem = Polygon([0, -1, 0.75f, 0, 0, 1, -0.75f, 0]);
        _gemShine = Polygon([0, -1, 0, 0, -0.75f, 0]);
        Span<float> star = stackalloc float[16];
        for (var i = 0; i < 8; i++)
        {
            var angle = MathF.PI / 4 * i - MathF.PI / 2;
            var r = i % 2 == 0 ? 1f : 0.28f;
            star[2 * i] = r * MathF.Cos(angle);
            star[2 * i + 1] = r * MathF.Sin(angle);
        }
        _spark = Polygon(star);
    }

    private static SKPath Polygon(ReadOnlySpan<float> xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) b.LineTo(xy[i], xy[i + 1]);
        b.Close();
        return b.Detach();
    }

    /// <summary>Whether anything celebrates in this frame.</summary>
    public bool Any => _runningCount > 0;

    // Reduced motion: the figures still light up where the gain lands, but nothing flies or grows.
    private bool _still;

    /// <summary>A new scene: its rows and figures, found by the roles the screen data gives them.</summary>
    public void Adopt(Scene scene, SKColor accent)
    {
        _accent = accent;
        _runningCount = _pieceCount = _pieceCountBefore = 0;
        _resourceRow = scene.FindRole(NodeRole.ResourceRow);
        _upgradeRow = scene.FindRole(NodeRole.UpgradeRow);
        _videoTapRow = scene.FindRole(NodeRole.VideoTapRow);
        _videoIncomeRow = scene.FindRole(NodeRole.VideoIncomeRow);
        _gems = scene.FindRole(NodeRole.Gems);
        _tapWorth = scene.FindRole(NodeRole.TapWorth);
        _income = scene.FindRole(NodeRole.Income);
        _shopMoney = scene.FindRole(NodeRole.ShopMoney);
        _mainMoney = scene.FindRole(NodeRole.Money);
        _bonusText = scene.FindRole(NodeRole.BonusText);
        _ratingWait = scene.FindRole(NodeRole.RatingWait);
        _milestone = scene.FindRole(NodeRole.Milestone);
    }

    /// <summary>Picks out the celebrations of the scene still running at this time.</summary>
    public void BeginFrame(Scene scene, double time)
    {
        _runningCount = 0;
        _still = scene.Services.Comfort.ReduceMotion;
        var raised = scene.Celebrations;
        for (var back = 0; back < raised.Readable; back++)
        {
            var (kind, at) = raised.Latest(back);
            var age = time - at;
            if (age < 0 || age >= Seconds) continue;
            _running[_runningCount++] = new Running { Kind = kind, Age = (float)age };
        }
    }

    /// <summary>How a node is dressed in this frame: the growth of its pop or flare, and how bright it shines.</summary>
    public (float Scale, byte Flash) On(Node node)
    {
        var scale = 1f;
        var flash = 0f;
        for (var i = 0; i < _runningCount; i++)
        {
            ref readonly var r = ref _running[i];
            if (ReferenceEquals(node, RowOf(r.Kind)) && r.Age < PopSeconds)
            {
                var p = (float)(r.Age / PopSeconds);
                scale *= 1 + PopGrowth * MathF.Sin(MathF.PI * p);
                flash = Math.Max(flash, 0.8f * (1 - p));
            }
            else if (ReferenceEquals(node, FigureNode(r.Kind)) && r.Age >= FlashStart)
            {
                var p = (float)((r.Age - FlashStart) / FlashSeconds);
                // A quick flare and a slower fade, so the new figure is bright when the eye arrives.
                var shine = p < 0.15f ? p / 0.15f : (1 - p) / 0.85f;
                scale *= 1 + FlashGrowth * shine;
                flash = Math.Max(flash, shine);
            }
        }
        return (_still ? 1 : scale, (byte)(Math.Clamp(flash, 0, 1) * 255));
    }

    /// <summary>
    /// Places this frame's flying pieces and marks their pixels, and those of the previous frame's, as changed.
    /// </summary>
    public void Measure(in SKMatrix frame, FrameDamage damage)
    {
        (_pieces, _piecesBefore) = (_piecesBefore, _pieces);
        _pieceCountBefore = _pieceCount;
        _pieceCount = 0;
        for (var i = 0; i < _runningCount; i++)
        {
            ref readonly var r = ref _running[i];
            var target = FigureNode(r.Kind);
            if (target is null || _still) continue;
            var from = SourceOf(r.Kind);
            var kind = PieceOf(r.Kind);
            var to = LandingOf(target);
            for (var k = 0; k < PiecesPerCelebration; k++)
            {
                var t = (float)((r.Age - k * PieceGap) / FlightSeconds);
                if (t <= 0 || t >= 1) continue;
                var angle = k * GoldenAngle + (int)r.Kind;
                var burst = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * BurstReach * (0.6f + 0.4f * (k % 3) / 2);
                // Flung out from where the gain came, then drawn into the figure it changes.
                var e = t * t * (3 - 2 * t);
                var start = from + burst * 0.15f;
                var bend = from + burst + new Vector2(0, -60);
                var at = (1 - e) * (1 - e) * start + 2 * (1 - e) * e * bend + e * e * to;
                var radius = BaseRadius(kind) * Math.Min(1, t / 0.12f) * (1 - 0.4f * t);
                var piece = new Piece
                {
                    Kind = kind, X = at.X, Y = at.Y, Radius = radius, Alpha = t > 0.85f ? (1 - t) / 0.15f : 1,
                    Spin = t * 540 + k * 37,
                };
                var reach = radius * 1.3f + 2;
                piece.Pixels = damage.Pixels(frame, new SKRect(at.X - reach, at.Y - reach, at.X + reach, at.Y + reach));
                _pieces[_pieceCount++] = piece;
            }
        }
        for (var i = 0; i < _pieceCount; i++) damage.Add(_pieces[i].Pixels);
        for (var i = 0; i < _pieceCountBefore; i++) damage.Add(_piecesBefore[i].Pixels);
    }

    /// <summary>Draws the flying pieces over the scene, in the layout's units.</summary>
    public void Paint(SKCanvas c, in SKMatrix frame, FrameDamage damage)
    {
        for (var i = 0; i < _pieceCount; i++)
        {
            ref readonly var p = ref _pieces[i];
            if (!damage.Touches(p.Pixels) || p.Radius <= 0) continue;
            var alpha = (byte)(Math.Clamp(p.Alpha, 0, 1) * 255);
            c.SetMatrix(frame);
            c.Translate(p.X, p.Y);
            switch (p.Kind)
            {
                case PieceKind.Coin:
                    // A coin turning over as it flies: its face narrows and widens.
                    c.Scale(p.Radius * Math.Max(0.3f, MathF.Abs(MathF.Cos(p.Spin * MathF.PI / 180))), p.Radius);
                    Fill(Gold, alpha);
                    c.DrawCircle(0, 0, 1, _paint);
                    _paint.Style = SKPaintStyle.Stroke;
                    _paint.StrokeWidth = 0.2f;
                    Colour(GoldRim, alpha);
                    c.DrawCircle(0, 0, 0.9f, _paint);
                    Fill(GoldShine, (byte)(alpha * 0.8f));
                    c.DrawCircle(-0.3f, -0.35f, 0.3f, _paint);
                    break;
                case PieceKind.Gem:
                    c.RotateDegrees(p.Spin * 0.25f);
                    c.Scale(p.Radius);
                    Fill(_accent, alpha);
                    c.DrawPath(_gem, _paint);
                    Fill(SKColors.White, (byte)(alpha * 0.45f));
                    c.DrawPath(_gemShine, _paint);
                    break;
                default:
                    c.RotateDegrees(p.Spin * 0.3f);
                    c.Scale(p.Radius);
                    Fill(_accent, alpha);
                    c.DrawPath(_spark, _paint);
                    Fill(SKColors.White, alpha);
                    c.Scale(0.5f);
                    c.DrawPath(_spark, _paint);
                    break;
            }
        }
    }

    private void Fill(SKColor colour, byte alpha)
    {
        _paint.Style = SKPaintStyle.Fill;
        Colour(colour, alpha);
    }

    private void Colour(SKColor colour, byte alpha) => _paint.Color = colour.WithAlpha((byte)(colour.Alpha * alpha / 255));

    private static float BaseRadius(PieceKind kind) => kind switch { PieceKind.Coin => 26, PieceKind.Gem => 26, _ => 22 };

    private static PieceKind PieceOf(Celebration kind) => kind switch
    {
        Celebration.ResourceBought => PieceKind.Gem,
        Celebration.UpgradeBought or Celebration.VideoTapUpgrade or Celebration.MilestoneReached => PieceKind.Spark,
        _ => PieceKind.Coin,
    };

    private Node? RowOf(Celebration kind) => kind switch
    {
        Celebration.ResourceBought => _resourceRow,
        Celebration.UpgradeBought => _upgradeRow,
        Celebration.VideoTapUpgrade => _videoTapRow,
        Celebration.VideoIncomeUpgrade => _videoIncomeRow,
        _ => null,
    };

    private static Figure FigureOf(Celebration kind) => kind switch
    {
        Celebration.ResourceBought => Figure.Gems,
        Celebration.UpgradeBought or Celebration.VideoTapUpgrade => Figure.TapWorth,
        Celebration.VideoIncomeUpgrade => Figure.Income,
        Celebration.MilestoneReached => Figure.Milestone,
        _ => Figure.Money,
    };

    /// <summary>The figure a celebration flies to, when it is on screen: the money where the player is looking.</summary>
    private Node? FigureNode(Celebration kind)
    {
        var node = FigureOf(kind) switch
        {
            Figure.Gems => _gems,
            Figure.TapWorth => _tapWorth,
            Figure.Income => _income,
            Figure.Milestone => _milestone,
            _ => _shopMoney is { ActiveInHierarchy: true } ? _shopMoney : _mainMoney,
        };
        return node is { ActiveInHierarchy: true } ? node : null;
    }

    /// <summary>Where a figure's text stands in its box, so the pieces land on the digits rather than beside them.</summary>
    private static Vector2 LandingOf(Node figure)
    {
        var centre = figure.LayoutCentre;
        if (figure is not Label label) return centre;
        var rect = figure.LocalRect;
        var inset = Math.Max(0, rect.Width / 2 - rect.Height);
        return label.Align switch
        {
            TextAlign.Left => centre with { X = centre.X - inset },
            TextAlign.Right => centre with { X = centre.X + inset },
            _ => centre,
        };
    }

    /// <summary>Where the gain comes from: the row bought, the bonus text, the rating's wait; else the screen's middle.</summary>
    private Vector2 SourceOf(Celebration kind)
    {
        var node = RowOf(kind) ?? kind switch
        {
            Celebration.VideoBonusPaid or Celebration.PresentPaid => _bonusText,
            Celebration.RatingCredited => _ratingWait,
            _ => null,
        };
        return node?.LayoutCentre ?? new Vector2(Layout.Width / 2f, Layout.Height / 2f);
    }

    public void Dispose()
    {
        _paint.Dispose();
        _gem.Dispose();
        _gemShine.Dispose();
        _spark.Dispose();
    }
}
