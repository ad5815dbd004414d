namespace Nimbo;

/// <summary>The distribution channel a build is bound to (the build setting CHANNEL).</summary>
public enum AppChannel
{
    /// <summary>The aggregator SDK's channel.</summary>
    Vuq = 1,
    GooglePlay = 2,
    IosChina = 3,
    IosOverseas = 4,
    ByteDance = 5,
    Test = 6,
    WeChat = 7,
    ByteDanceIos = 8,
    Oppo = 9,
    Vivo = 10,
    GooglePlay2 = 11,
    WeChat2 = 12,
    Vivo2 = 13,
    Oppo2 = 14,
    WeChat3 = 15,
    Vivo3 = 16,
    Oppo3 = 17,
    Douyin = 18,
    DouyinIos = 19,
    IosChina2 = 20,
    IosOverseas2 = 21,

    /// <summary>The desktop build: ads are simulated in the game window.</summary>
    Desktop = 22,
}
