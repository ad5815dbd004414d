using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Engine.Input;

namespace Rollway.Platform.Input;

/// <summary>The system clipboard through the window (needs an open one; raylib reads and writes it as UTF-8).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public unsafe string GetText()
    {
        // raylib gives no text (a null pointer) when the clipboard is empty or holds something else.
        sbyte* text = Raylib.GetClipboardText();
        return text == null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
