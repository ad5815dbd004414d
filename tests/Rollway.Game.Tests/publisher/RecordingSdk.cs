using Nimbo;

namespace Rollway.Game.Tests.publisher;

/// <summary>A channel that records what reaches it and answers videos and interstitials the way a test asks.</summary>
internal sealed class RecordingSdk : BaseSdk
{
    public readonly List<(string Event, Dictionary<string, object> Items, EventLevel Level)> Tracked = [];
    public readonly List<IReadOnlyDictionary<string, object>> UserProperties = [];

    public bool VideoFlag = true;
    public bool IntersFlag = true;

    /// <summary>What a show does with the callbacks it was given and the facade's listener.</summary>
    public Action<Action?, Action?, SdkListener>? OnShowVideo;

    public Action<Action?, SdkListener>? OnShowInters;

    public override void InitSdk(Action? success, Action<string>? fail) => success?.Invoke();

    public override void Login(Action? success, Action<string>? fail) => success?.Invoke();

    public override bool GetVideoFlag() => VideoFlag;

    public override bool GetIntersFlag() => IntersFlag;

    public override void ShowVideo(string sceneName, Action? success, Action? fail) => OnShowVideo?.Invoke(success, fail, Listener!);

    public override void ShowInters(string sceneName, Action? onClose) => OnShowInters?.Invoke(onClose, Listener!);

    public override void Track(string eventName, IReadOnlyDictionary<string, object> items, EventLevel level)
        => Tracked.Add((eventName, new Dictionary<string, object>(items), level));

    public override void TrackUserProperty(IReadOnlyDictionary<string, object> properties) => UserProperties.Add(properties);
}
