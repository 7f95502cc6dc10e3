using TapGame.Desktop.Window;

namespace TapGame.Tests;

public class WindowPlacementTests
{
    private static readonly DesktopRect Screen = new(0, 0, 1280, 1024);

    [Theory]
    // Asked for, usable area, what opens: the content, with room for a frame's title bar (40) above and its edges (8).
    [InlineData(1920, 1080, 0, 0, 1280, 1024, 8, 172, 1264, 711)]
    [InlineData(450, 800, 0, 0, 1280, 1024, 415, 128, 450, 800)]
    [InlineData(450, 2000, 0, 0, 1280, 1024, 530, 40, 219, 976)]
    // A small screen: the title bar stays on it.
    [InlineData(450, 800, 0, 0, 1024, 768, 309, 40, 405, 720)]
    // A panel takes the top 40 points of a second display to the right.
    [InlineData(720, 1280, 1280, 40, 1920, 1040, 1961, 80, 558, 992)]
    public void The_first_window_fits_the_usable_area_with_its_aspect_kept(int width, int height,
        int areaX, int areaY, int areaWidth, int areaHeight, int x, int y, int w, int h) =>
        Assert.Equal(new DesktopRect(x, y, w, h),
            WindowPlacement.FitFirst(width, height, new DesktopRect(areaX, areaY, areaWidth, areaHeight)));

    [Theory]
    // Kept (windowed place, fullscreen), what opens on a 1024×768 screen.
    [InlineData(false, 100, 50, 600, 700, 100, 50, 600, 700, false)]
    [InlineData(true, 100, 50, 600, 700, 100, 50, 600, 700, true)]
    // Left on a larger screen: the settings' size fitted in, fullscreen still where it was fullscreen.
    [InlineData(false, 100, 50, 1200, 900, 309, 40, 405, 720, false)]
    [InlineData(true, 100, 50, 1200, 900, 309, 40, 405, 720, true)]
    public void The_window_opens_as_kept_where_that_fits_and_fullscreen_is_kept_wherever(bool fullscreen, int x, int y, int w, int h,
        int openX, int openY, int openWidth, int openHeight, bool opensFullscreen)
    {
        var smaller = new DesktopRect(0, 0, 1024, 768);
        Assert.Equal(new WindowPlacement(new DesktopRect(openX, openY, openWidth, openHeight), opensFullscreen),
            WindowPlacement.First(new WindowPlacement(new DesktopRect(x, y, w, h), fullscreen), [smaller], smaller, 450, 800));
    }

    [Theory]
    [InlineData(100, 50, 600, 700, 100, 50)]
    // A window manager's frame puts the reported corner a little outside: moved in, not dropped.
    [InlineData(-1, 132, 1278, 720, 0, 132)]
    [InlineData(700, 500, 600, 700, 680, 324, false)]
    [InlineData(2000, 50, 600, 700, 0, 0, false)]
    [InlineData(0, 0, 1400, 700, 0, 0, false)]
    public void A_kept_window_is_restored_only_where_it_still_fits(int x, int y, int w, int h, int restoredX, int restoredY,
        bool restored = true)
    {
        var kept = new WindowPlacement(new DesktopRect(x, y, w, h), Fullscreen: true);
        var result = kept.FittingAny([new DesktopRect(-1920, 0, 1920, 1080), Screen]);
        if (!restored)
        {
            Assert.Null(result);
            return;
        }
        Assert.Equal(new WindowPlacement(new DesktopRect(restoredX, restoredY, w, h), true), result);
    }

    // The placement is read before the window opens, and its size is guessed from it even earlier: a pipe nobody
    // writes held the start for ever, and a link to /dev/zero filled the memory until the game fell.
    [Theory]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("too large")]
    // A placement read whole however large it is: a 200 MB one took 400 MB more.
    [InlineData("padded")]
    public void A_placement_file_that_is_no_honest_file_is_ignored_at_once(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("tapgame-placement-").FullName;
        try
        {
            var path = Path.Combine(folder, WindowPlacement.FileName);
            if (kind == "padded")
                File.WriteAllText(path, "{ \"x\": 0, \"y\": 0, \"width\": 600, \"height\": 700, \"fullscreen\": false" + new string(' ', 8000) + "}");
            else HostileFile.Make(kind, path, WindowPlacement.MaxFileBytes);
            Assert.Null(WindowPlacement.Load(path));
            Assert.Equal((450, 800), WindowPlacement.LikelySize(WindowPlacement.Load(path), 450, 800));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_saved_placement_reads_back_and_a_damaged_file_is_ignored()
    {
        var folder = Directory.CreateTempSubdirectory("tapgame-placement-").FullName;
        try
        {
            var path = Path.Combine(folder, WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(path));
            var placement = new WindowPlacement(new DesktopRect(-300, 20, 640, 900), Fullscreen: true);
            placement.Save(path);
            Assert.Equal(placement, WindowPlacement.Load(path));
            // The renderer choice goes with it, for the graphics setup it was learnt on; a name not ours is dropped.
            var learnt = placement with { SoftwareRendererOn = "0123456789abcdef" };
            learnt.Save(path);
            Assert.Equal(learnt, WindowPlacement.Load(path));
            File.WriteAllText(path, "{ \"x\": 0, \"y\": 0, \"width\": 500, \"height\": 500, \"fullscreen\": false, \"softwareRendererOn\": \"\\\" }, 1\" }");
            Assert.Equal(new WindowPlacement(new DesktopRect(0, 0, 500, 500), false), WindowPlacement.Load(path));

            foreach (var damaged in new[]
                     {
                         "", "{", "[1,2]", "{ \"x\": 1 }", "{ \"x\": \"a\", \"y\": 0, \"width\": 500, \"height\": 500, \"fullscreen\": false }",
                         "{ \"x\": 0, \"y\": 0, \"width\": 5, \"height\": 500, \"fullscreen\": false }",
                         "{ \"x\": 0, \"y\": 0, \"width\": 99999999999, \"height\": 500, \"fullscreen\": false }",
                         "{ \"\\ud800\": 0, \"x\\udc00\": 0, \"y\": 0, \"width\": 500, \"height\": 500, \"fullscreen\": false }",
                     })
            {
                File.WriteAllText(path, damaged);
                Assert.Null(WindowPlacement.Load(path));
            }
            File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0x7B]);
            Assert.Null(WindowPlacement.Load(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
