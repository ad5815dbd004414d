namespace Rollway.Engine;

/// <summary>The layers the engine gives a name: objects on <see cref="UI"/> are interface models, drawn over the screens.</summary>
public static class LayerNames
{
    public const int Default = 0;

    /// <summary>Models shown as part of the interface; the main camera leaves them to a camera that draws over the screens.</summary>
    public const int UI = 5;

    /// <summary>The layer called <paramref name="name"/>, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        _ => -1,
    };
}
