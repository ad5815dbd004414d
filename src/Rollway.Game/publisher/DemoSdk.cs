using Rollway.Engine;

namespace Nimbo;

/// <summary>The default for a channel with no binding: initialisation and login succeed, and no ad is ever available.</summary>
public sealed class DemoSdk : BaseSdk
{
    private const string Tag = "[DEMO_SDK] ";

    public override void InitSdk(Action? success, Action<string>? fail)
    {
        Log.Info(Tag + "InitSdk 直接成功");
        success?.Invoke();
    }

    public override void Login(Action? success, Action<string>? fail)
    {
        Log.Info(Tag + "Login 直接成功");
        success?.Invoke();
    }
}
