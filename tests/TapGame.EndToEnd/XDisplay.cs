using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TapGame.EndToEnd;

/// <summary>
/// A connection to the test's X server for what xdotool cannot do: read a window's pixels as the server holds them
/// (what import and xwd read), and ask a window to close the way a window manager's close button does.
/// </summary>
internal sealed unsafe class XDisplay : IDisposable
{
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;
    private const ulong AllPlanes = ulong.MaxValue;

    // Xlib calls its error handler on the thread whose request failed, inside that call.
    [ThreadStatic] private static int _lastError;
    private nint _display;

    static XDisplay()
    {
        // Tests run side by side, each with its own server and connection.
        if (XInitThreads() == 0) throw new InvalidOperationException("this Xlib cannot be called from several threads");
        // Xlib's own handler ends the process on any error, such as asking for the pixels of a window that just closed.
        XSetErrorHandler(&OnError);
    }

    public XDisplay(string name)
    {
        _display = XOpenDisplay(name);
        if (_display == 0) throw new InvalidOperationException($"cannot connect to the X server {name}");
    }

    /// <summary>The window's pixels as 0xRRGGBB, row by row.</summary>
    public Picture Capture(ulong window)
    {
        lock (this)
        {
            XWindowAttributes attributes;
            _lastError = 0;
            if (XGetWindowAttributes(_display, window, &attributes) == 0 || _lastError != 0)
                throw new InvalidOperationException($"the window 0x{window:x} is gone");
            var image = XGetImage(_display, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, AllPlanes, ZPixmap);
            if (image == null) throw new InvalidOperationException($"cannot read the pixels of window 0x{window:x} (X error {_lastError})");
            try
            {
                if (image->BitsPerPixel != 32)
                    throw new InvalidOperationException($"the X server holds {image->BitsPerPixel} bits a pixel; start it with a depth of 24");
                var pixels = new uint[image->Width * image->Height];
                for (var y = 0; y < image->Height; y++)
                {
                    var row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (var x = 0; x < image->Width; x++) pixels[y * image->Width + x] = row[x] & 0xFFFFFF;
                }
                return new Picture(image->Width, image->Height, pixels);
            }
            finally
            {
                _ = XFree(image->Data);
                _ = XFree(image);
            }
        }
    }

    /// <summary>Sends WM_DELETE_WINDOW, as a window manager does when the player presses the window's close button.</summary>
    public void RequestClose(ulong window)
    {
        lock (this)
        {
            var protocols = XInternAtom(_display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
            var e = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = protocols,
                Format = 32,
            };
            e.Data[0] = (long)delete;
            e.Data[1] = 0; // CurrentTime
            _lastError = 0;
            var sent = XSendEvent(_display, window, 0, 0, &e) != 0;
            _ = XSync(_display, 0);
            if (!sent || _lastError != 0) throw new InvalidOperationException($"cannot ask window 0x{window:x} to close (X error {_lastError})");
        }
    }

    /// <summary>Gives the keyboard focus to the window, or to nobody (0), as another program taking it would.</summary>
    public void Focus(ulong window)
    {
        const int revertToParent = 2;
        lock (this)
        {
            _ = XSetInputFocus(_display, window, revertToParent, 0);
            _ = XSync(_display, 0);
        }
    }

    /// <summary>Whether a window manager runs on the server: one that follows the conventions owns the WM_S0 selection.</summary>
    public bool HasWindowManager()
    {
        lock (this) return XGetSelectionOwner(_display, XInternAtom(_display, "WM_S0", 0)) != 0;
    }

    public void Dispose()
    {
        lock (this)
        {
            if (_display != 0) _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        _lastError = error->ErrorCode;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public ulong ResourceId;
        public ulong Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual;
        public ulong Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public ulong BackingPlanes, BackingPixel;
        public int SaveUnder;
        public ulong Colormap;
        public int MapInstalled, MapState;
        public long AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    // The head of Xlib's XImage, up to the fields read here.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public fixed long Data[5];
        // XEvent is a union of 24 longs; the server reads no further, but Xlib copies the whole of it.
        private fixed long _pad[12];
    }

    private const string Xlib = "libX11.so.6";

    [DllImport(Xlib)] private static extern int XInitThreads();
    [DllImport(Xlib)] private static extern nint XOpenDisplay(string name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Xlib)] private static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
    [DllImport(Xlib)] private static extern int XGetWindowAttributes(nint display, ulong window, XWindowAttributes* attributes);
    [DllImport(Xlib)] private static extern XImage* XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(Xlib)] private static extern int XFree(void* data);
    [DllImport(Xlib)] private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Xlib)] private static extern int XSendEvent(nint display, ulong window, int propagate, long eventMask, XClientMessageEvent* e);
    [DllImport(Xlib)] private static extern int XSync(nint display, int discard);
    [DllImport(Xlib)] private static extern int XSetInputFocus(nint display, ulong focus, int revertTo, ulong time);
    [DllImport(Xlib)] private static extern ulong XGetSelectionOwner(nint display, ulong selection);
}
