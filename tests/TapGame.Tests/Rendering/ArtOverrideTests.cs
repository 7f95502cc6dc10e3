using System.Net;
using System.Net.Sockets;
using System.Text;
using SkiaSharp;
using TapGame.ArtCompiler;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

public class ArtOverrideTests
{
    private const string Svg = "http://www.w3.org/2000/svg";

    // Each hostile file, made at its path and given the port of a loopback server that must never hear from the
    // converter; most are just their bytes.
    public sealed class HostileFileData : TheoryData<string, Action<string, int>, string>
    {
        public void Add(string name, Func<int, byte[]> content, string refusal) =>
            Add(name, (file, port) => File.WriteAllBytes(file, content(port)), refusal);
    }

    public static readonly HostileFileData HostileFiles = new()
    {
        { "malformed", _ => Text($"<svg xmlns='{Svg}'><g></svg>"), "not well-formed XML" },
        { "empty", _ => [], "empty" },
        { "binary", _ => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 256)).ToArray(), "not well-formed XML" },
        { "http image", port => Text($"<svg xmlns='{Svg}'><image href='http://127.0.0.1:{port}/a.png' width='9' height='9'/></svg>"), "<image>" },
        { "http use", port => Text($"<svg xmlns='{Svg}'><use href='http://127.0.0.1:{port}/a.svg#x'/></svg>"), "refers to \"http://127.0.0.1" },
        { "file use", _ => Text($"<svg xmlns='{Svg}' xmlns:xlink='http://www.w3.org/1999/xlink'><use xlink:href='file:///dev/zero'/></svg>"), "refers to \"file:///dev/zero\"" },
        { "http style import", port => Text($"<svg xmlns='{Svg}'><style>@import url(http://127.0.0.1:{port}/a.css);</style></svg>"), "imports" },
        { "http fill", port => Text($"<svg xmlns='{Svg}'><rect fill='url(http://127.0.0.1:{port}/a.svg#g)' width='9' height='9'/></svg>"), "url(http://127.0.0.1" },
        { "http font in a style", port => Text($"<svg xmlns='{Svg}'><style>@font-face {{ src: url( \"http://127.0.0.1:{port}/f\") }}</style></svg>"), "url(http" },
        { "script", _ => Text($"<svg xmlns='{Svg}'><script>while(true){{}}</script></svg>"), "<script>" },
        { "style sheet instruction", port => Text($"<?xml-stylesheet href='http://127.0.0.1:{port}/a.css'?><svg xmlns='{Svg}'/>"), "processing instruction" },
        { "DTD entity expansion", _ => Text(LaughingEntities()), "DTD" },
        { "1e6 elements", _ => Text($"<svg xmlns='{Svg}'>{Repeat("<g/>", 1_000_000)}</svg>"), "larger than" },
        { "20,000 elements", _ => Text($"<svg xmlns='{Svg}'>{Repeat("<g/>", 20_000)}</svg>"), "more than 10000 elements" },
        { "100k nested groups", _ => Text($"<svg xmlns='{Svg}'>{Repeat("<g>", 100_000)}{Repeat("</g>", 100_000)}</svg>"), "nest" },
        { "use bomb", _ => Text(UseBomb()), "expand to more than" },
        { "use loop", _ => Text($"<svg xmlns='{Svg}'><g id='a'><use href='#b'/></g><g id='b'><use href='#a'/></g></svg>"), "loop" },
        { "pattern bomb", _ => Text(PatternBomb()), "expand to more than" },
        { "gradient naming itself", _ => Text($"<svg xmlns='{Svg}'><linearGradient id='a' href='#a'/></svg>"), "loop" },
        { "bomb behind a second id", _ => Text(UseBomb().Replace("<defs>", "<defs><g id='u10'/>")), "two elements" },
        { "url spelt with a CSS escape", port => Text($"<svg xmlns='{Svg}'><style>rect {{ fill: \\75 rl(http://127.0.0.1:{port}/) }}</style></svg>"), "backslash" },
        { "not svg", _ => Text("<html><body/></html>"), "not <svg>" },
        // Opening a FIFO waits for a writer, so these are refused before they are opened.
        { "FIFO", (file, _) => MakeFifo(file), "a FIFO" },
        { "link to a FIFO", (file, _) => File.CreateSymbolicLink(file, MakeFifo(file + ".fifo")), "a link" },
        { "link to a device", (file, _) => File.CreateSymbolicLink(file, "/dev/zero"), "a link" },
        { "socket", (file, _) => BindSocket(file), "a socket" },
        { "folder", (file, _) => Directory.CreateDirectory(file), "a folder" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public async Task A_hostile_file_is_refused_quickly_and_reaches_nothing_outside(string name, Action<string, int> make, string refusal)
    {
        var loopback = new TcpListener(IPAddress.Loopback, 0);
        loopback.Start();
        var file = Path.Combine(Directory.CreateTempSubdirectory("tapgame-art-").FullName, "piece.svg");
        try
        {
            make(file, ((IPEndPoint)loopback.LocalEndpoint).Port);
            // A bound against hanging, not a speed target: a refusal takes milliseconds.
            var result = await Task.Run(() => ArtConverter.Convert(file)).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Null(result.Picture);
            Assert.Contains(refusal, result.Problem);
            Assert.False(loopback.Pending(), $"{name}: the converter reached the loopback server");
        }
        finally
        {
            loopback.Stop();
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [Fact]
    public void A_device_is_refused_without_being_read()
    {
        var result = ArtConverter.Convert("/dev/zero");
        Assert.Contains("a device", result.Problem);
    }

    [Fact]
    public void A_recorded_override_is_drawn_from_the_embedded_picture_and_takes_the_tint()
    {
        // This test assembly embeds Rendering/Art/tap.svg, a red square drawn through a <use> and a gradient.
        using var overridden = new ArtLibrary(typeof(ArtOverrideTests).Assembly);
        using var builtIn = new ArtLibrary();

        Assert.Equal(new SKColor(255, 0, 0), Centre(overridden, Rgba.White));
        var tinted = Centre(overridden, new Rgba(0.5f, 0.5f, 0.5f, 1));
        Assert.InRange(tinted.Red, 126, 130);
        Assert.Equal(0, tinted.Green);
        Assert.NotEqual(new SKColor(255, 0, 0), Centre(builtIn, Rgba.White));
        // A name with no recorded picture keeps the game's own art.
        Assert.True(overridden.TurnsItself("glow"));

        static SKColor Centre(ArtLibrary art, Rgba tint)
        {
            using var bitmap = new SKBitmap(100, 100);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Black);
            art.Draw(canvas, "tap", isButton: true, 100, 100, tint, 0);
            return bitmap.GetPixel(50, 30);
        }
    }

    // The same multiplication through patterns that fill their shapes with the pattern of the level below.
    private static string PatternBomb()
    {
        var svg = new StringBuilder($"<svg xmlns='{Svg}'><pattern id='p0' width='1' height='1'><rect width='1' height='1'/></pattern>");
        for (var i = 1; i <= 10; i++)
            svg.Append($"<pattern id='p{i}' width='1' height='1'>{Repeat($"<rect width='1' height='1' fill='url(#p{i - 1})'/>", 10)}</pattern>");
        return svg.Append("<rect width='9' height='9' fill='url(#p10)'/></svg>").ToString();
    }

    private static string MakeFifo(string path)
    {
        Run("mkfifo", path);
        return path;
    }

    // Bound by another process, because a .NET socket deletes its file when it closes.
    private static void BindSocket(string path) =>
        Run("python3", "-c", "import socket, sys; socket.socket(socket.AF_UNIX).bind(sys.argv[1])", path);

    private static void Run(string program, params string[] arguments)
    {
        using var process = System.Diagnostics.Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static string LaughingEntities()
    {
        var entities = new StringBuilder("<!ENTITY l0 \"lol\">");
        for (var i = 1; i < 10; i++) entities.Append($"<!ENTITY l{i} \"{Repeat($"&l{i - 1};", 10)}\">");
        return $"<?xml version='1.0'?><!DOCTYPE svg [{entities}]><svg xmlns='{Svg}'><text>&l9;</text></svg>";
    }

    // Ten levels of ten uses each: 10^10 elements once expanded, in a file of a few kilobytes.
    private static string UseBomb()
    {
        var svg = new StringBuilder($"<svg xmlns='{Svg}'><defs><rect id='u0' width='1' height='1'/>");
        for (var i = 1; i <= 10; i++) svg.Append($"<g id='u{i}'>{Repeat($"<use href='#u{i - 1}'/>", 10)}</g>");
        return svg.Append("</defs><use href='#u10'/></svg>").ToString();
    }
}
