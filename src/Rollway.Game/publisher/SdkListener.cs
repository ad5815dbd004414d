namespace Nimbo;

/// <summary>What a channel implementation reports back to the facade outside the callbacks of a single call.</summary>
public sealed class SdkListener(NimboSdk facade)
{
    /// <summary>The rewarded video asked for last has ended: true when it earned its reward.</summary>
    public void OnVideoResult(bool success) => facade.OnVideoResult(success);

    /// <summary>A channel notification; code 0 closes the interstitial asked for last.</summary>
    public void OnExtraCallBack(int code, string data) => facade.OnExtraCallBack(code, data);

    /// <summary>The channel asks the game to pause (true) or to go on (false).</summary>
    public void OnIOSPauseGame(bool pause) => NimboSdk.RaiseIOSPauseGame(pause);
}
