using Nimbo;
using Rollway.Engine.Diagnostics;
using Rollway.Testing;

namespace Rollway.Game.Tests.publisher;

/// <summary>A headless engine bound to one channel through its build settings, with the facade made on first use.</summary>
internal sealed class FacadeGame : IDisposable
{
    public readonly TestEngine T;

    public FacadeGame(AppChannel channel, DesktopAdSettings? ads = null, Action<TestEngine>? beforeFirstUse = null, float frameTime = 1f / 60f)
    {
        T = new TestEngine(frameTime);
        AppConfigAsset.Use(T.Engine, new AppConfigAsset { CHANNEL = channel, DESKTOP_ADS = ads ?? new DesktopAdSettings() });
        beforeFirstUse?.Invoke(T);
    }

    public NimboSdk Sdk => NimboSdk.Instance;

    public IReadOnlyList<string> Info => T.Logs.Messages(LogLevel.Info);

    public IReadOnlyList<string> Errors => T.Logs.Messages(LogLevel.Error);

    public void Dispose() => T.Dispose();
}
