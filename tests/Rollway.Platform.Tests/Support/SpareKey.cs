using System.Runtime.InteropServices;

namespace Rollway.Platform.Tests.Support;

/// <summary>
/// Binds a character outside the keyboard map to a spare key of the test display for as long as it is held, so that
/// `xdotool key` types it through that key. xdotool's own binding for such characters lasts only while it types them,
/// and a window that reads the key after the binding is undone sees no character (or the next one's).
/// </summary>
public sealed partial class SpareKey : IDisposable
{
    private readonly nint display;

    public SpareKey(int codePoint)
    {
        // The display the tests' X server is on: XDisplay put it into this process's environment.
        display = XOpenDisplay(0);
        if (display == 0)
        {
            throw new InvalidOperationException("the test display cannot be opened");
        }

        XDisplayKeycodes(display, out int min, out int max);
        var map = XGetKeyboardMapping(display, (byte)min, max - min + 1, out int perCode);
        try
        {
            for (int code = max; code >= min && KeyCode == 0; code--)
            {
                bool empty = true;
                for (int i = 0; i < perCode; i++)
                {
                    empty &= Marshal.ReadInt64(map, ((code - min) * perCode + i) * 8) == 0;
                }

                if (empty)
                {
                    KeyCode = code;
                }
            }
        }
        finally
        {
            XFree(map);
        }

        if (KeyCode == 0)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("the test display has no spare key");
        }

        // Unicode characters have the key symbols 0x1000000 + their code point.
        Bind(0x1000000L + codePoint);
    }

    /// <summary>The key now bound to the character, for `xdotool key`.</summary>
    public int KeyCode { get; }

    public void Dispose()
    {
        Bind(0);
        XCloseDisplay(display);
    }

    private void Bind(long keysym)
    {
        long[] syms = [keysym, keysym];
        XChangeKeyboardMapping(display, KeyCode, 2, syms, 1);
        XSync(display, 0);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(nint display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetKeyboardMapping(nint display, byte first, int count, out int perCode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(nint display, int first, int perCode, long[] syms, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
