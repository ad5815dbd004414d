namespace Nimbo;

/// <summary>One kind of ad's result callbacks; each is optional.</summary>
public sealed class NimboADHandler(string name)
{
    public string Name { get; } = name;

    public Action? OnShowSuccess { get; set; }

    public Action<string>? OnShowFail { get; set; }

    public Action? OnAdClicked { get; set; }

    public Action? OnAdClosed { get; set; }
}
