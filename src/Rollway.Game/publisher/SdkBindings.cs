namespace Nimbo;

/// <summary>
/// Which implementation each channel binds to, and how the implementations of this build are made. The table names
/// classes of other builds too; a name this build has no maker for binds to nothing.
/// </summary>
public static class SdkBindings
{
    public static readonly IReadOnlyDictionary<AppChannel, SDKBindingItem> Table = new Dictionary<AppChannel, SDKBindingItem>
    {
        [AppChannel.Vuq] = new("Nimbo.VuqSdk", false, "a"),
        [AppChannel.GooglePlay] = new("Nimbo.GooglePlaySdk", false, "g"),
        [AppChannel.IosChina] = new("Nimbo.IosChinaSdk", false, "ii"),
        [AppChannel.IosOverseas] = new("Nimbo.IosOverseasSdk", false, "io"),
        [AppChannel.ByteDance] = new("Nimbo.ByteDanceSdk", true, "d"),
        [AppChannel.Test] = new("Nimbo.NimboTestSdk", false, "t"),
        [AppChannel.WeChat] = new("Nimbo.WeChatSdk", true, "w"),
        [AppChannel.ByteDanceIos] = new("Nimbo.ByteDanceIosSdk", true, "di"),
        [AppChannel.Oppo] = new("Nimbo.OppoSdk", true, "o"),
        [AppChannel.Vivo] = new("Nimbo.VivoSdk", true, "v"),
        [AppChannel.GooglePlay2] = new("Nimbo.GooglePlay2Sdk", true, "g2"),
        [AppChannel.WeChat2] = new("Nimbo.WeChat2Sdk", false, "w2"),
        [AppChannel.Vivo2] = new("Nimbo.Vivo2Sdk", false, "v2"),
        [AppChannel.Oppo2] = new("Nimbo.Oppo2Sdk", false, "o2"),
        [AppChannel.WeChat3] = new("Nimbo.WeChat3Sdk", true, "w3"),
        [AppChannel.Vivo3] = new("Nimbo.Vivo3Sdk", true, "v3"),
        [AppChannel.Oppo3] = new("Nimbo.Oppo3Sdk", true, "o3"),
        [AppChannel.Douyin] = new("Nimbo.DouyinSdk", true, "d2"),
        [AppChannel.DouyinIos] = new("Nimbo.DouyinIosSdk", true, "di2"),
        [AppChannel.IosChina2] = new("Nimbo.IosChina2Sdk", false, "ixc"),
        [AppChannel.IosOverseas2] = new("Nimbo.IosOverseas2Sdk", false, "ixs"),
        [AppChannel.Desktop] = new("Nimbo.DesktopSdk", false, "pc"),
    };

    /// <summary>The implementations this build can make, by class name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<BaseSdk>> Makers = new Dictionary<string, Func<BaseSdk>>
    {
        ["Nimbo.NimboTestSdk"] = static () => new NimboTestSdk(),
        ["Nimbo.DemoSdk"] = static () => new DemoSdk(),
        ["Nimbo.DesktopSdk"] = static () => new DesktopSdk(),
    };
}
