using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Reads what a window of another process shows, straight from the X server (XGetImage), and asks that window to
/// close as a window manager would. Tests use it to look at the running game at the moments they choose, which the
/// game's own fixed-frame screenshot cannot do while a person-like input script drives it.
/// </summary>
public sealed unsafe partial class WindowGrabber : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;
    private const int XEventSize = 192;

    private static int lastError;

    private nint display;

    private WindowGrabber(nint display) => this.display = display;

    /// <summary>The X error code of the last failed request (0 when none), to say why a grab gave nothing.</summary>
    public static int LastErrorCode => lastError;

    /// <summary>Connects to <paramref name="displayName"/> (such as ":93").</summary>
    public static WindowGrabber Open(string displayName)
    {
        // Xlib's own error handler ends the process; a grab of a window that has gone away must only fail.
        XSetErrorHandler(&OnError);
        var d = XOpenDisplay(displayName);
        if (d == 0)
        {
            throw new InvalidOperationException($"cannot connect to the X display {displayName}");
        }

        return new WindowGrabber(d);
    }

    /// <summary>The window's current picture, or null when the server cannot give it (the window is gone or unmapped).</summary>
    public Screenshot? Grab(ulong window)
    {
        lastError = 0;
        if (XGetGeometry(display, window, out _, out _, out _, out uint width, out uint height, out _, out _) == 0 || width == 0 || height == 0)
        {
            return null;
        }

        var image = XGetImage(display, window, 0, 0, width, height, ~0UL, ZPixmap);
        if (image == 0)
        {
            return null;
        }

        try
        {
            return Decode((XImage*)image);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>Sends the window the close request a window manager sends when its close button is pressed.</summary>
    public void RequestClose(ulong window)
    {
        var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        var ev = stackalloc byte[XEventSize];
        new Span<byte>(ev, XEventSize).Clear();
        var message = (XClientMessageEvent*)ev;
        message->type = ClientMessage;
        message->window = window;
        message->message_type = protocols;
        message->format = 32;
        message->data0 = (long)delete;
        XSendEvent(display, window, 0, 0, (nint)ev);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    private static Screenshot Decode(XImage* image)
    {
        if (image->bits_per_pixel != 32)
        {
            throw new NotSupportedException($"only 32-bit X images are read, not {image->bits_per_pixel}-bit");
        }

        int w = image->width, h = image->height;
        var pixels = new Color[w * h];
        int rs = Shift(image->red_mask), gs = Shift(image->green_mask), bs = Shift(image->blue_mask);
        for (int y = 0; y < h; y++)
        {
            var row = (uint*)(image->data + (long)y * image->bytes_per_line);
            for (int x = 0; x < w; x++)
            {
                uint p = row[x];
                pixels[y * w + x] = new Color((byte)(p >> rs), (byte)(p >> gs), (byte)(p >> bs), (byte)255);
            }
        }

        return Screenshot.FromPixels(w, h, pixels);
    }

    private static int Shift(ulong mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(mask);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        lastError = ((byte*)error)[32]; // XErrorEvent.error_code
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width;
        public int height;
        public int xoffset;
        public int format;
        public byte* data;
        public int byte_order;
        public int bitmap_unit;
        public int bitmap_bit_order;
        public int bitmap_pad;
        public int depth;
        public int bytes_per_line;
        public int bits_per_pixel;
        public ulong red_mask;
        public ulong green_mask;
        public ulong blue_mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public nint display;
        public ulong window;
        public ulong message_type;
        public int format;
        public long data0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(nint image);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long eventMask, nint ev);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
