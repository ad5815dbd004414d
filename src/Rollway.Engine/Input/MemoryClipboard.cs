namespace Rollway.Engine.Input;

/// <summary>A clipboard that lives in the process: the headless default, and what tests put text on to paste.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? string.Empty;
}
