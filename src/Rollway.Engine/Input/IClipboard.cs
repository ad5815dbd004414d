namespace Rollway.Engine.Input;

/// <summary>The system clipboard's text, as the platform reaches it; headless runs keep their own in memory.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
