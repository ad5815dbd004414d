/*
 * Completes each request on the caller's stack, invoking the success callback before the method
 * returns and leaving fail uncalled; the class keeps no state of its own. SdkBindings reaches it
 * by the string "Nimbo.NimboTestSdk", which must stay the same in Table and Makers.
 */
using Rollway.Engine;

namespace Nimbo;

/// <summary>The test channel: everything it does succeeds at once; a rewarded video is always there, an interstitial never.</summary>
public sealed class NimboTestSdk : BaseSdk
{
    protected override void OnCreate()
    {
        Log.Info("[NimboTestSdk] OnCreate...");
        Log.Info("[NimboTestSdk] OnCreate Done!");
    }

    public override void InitSdk(Action? success, Action<string>? fail)
    {
        Log.Info("[NimboTestSdk] InitSdk 成功！");
        // A null callback is skipped; an exception thrown inside it propagates to the caller of
        // InitSdk.
        success?.Invoke();
    }

    public override void Login(Action? success, Action<string>? fail)
    {
        Log.Info("[NimboTestSdk] Login 成功！");
        success?.Invoke();
    }

    public override bool GetVideoFlag() => true;

    public override bool HasVideo()
    {
        Log.Info("[NimboTestSdk] HasVideo 返回true");
        return true;
    }

    /// <summary>
    /// The outcome goes straight to success, not through SdkListener.OnVideoResult, and sceneName
    /// has no effect on it.
    /// </summary>
    public override void ShowVideo(string sceneName, Action? success, Action? fail)
    {
        Log.Info("[NimboTestSdk] ShowVideo 成功！");
        success?.Invoke();
    }

    public override bool CanShareRecord() => true;

    public override void ShareRecord(Action? success, Action<string>? fail)
    {
        Log.Info("[NimboTestSdk] ShareRecord 分享成功!");
        success?.Invoke();
    }

    public override void ShareApp(Action? success, Action<string>? fail)
    {
        Log.Info("[NimboTestSdk] ShareApp 分享成功!");
        success?.Invoke();
    }
}
