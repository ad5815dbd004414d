using System.Collections;
using System.Globalization;
using Rollway.Engine;

namespace Nimbo;

public sealed partial class NimboSdk
{
    // ---- tracking ----

    /// <summary>An event with the single item <paramref name="field"/>; no value reports 1.</summary>
    public void Track(string eventName, string field, object? value = null, EventLevel level = EventLevel.Level_0)
        => Track(eventName, new Dictionary<string, object> { [field] = value ?? 1 }, level);

    public void Track(string eventName, IReadOnlyDictionary<string, object> items, EventLevel level)
    {
        Log("Track " + eventName);
        sdk?.Track(eventName, items, level);
    }

    public void DotEvent(string eventName, string key, string value) => Track(eventName, key, value);

    public void DotEvent(string eventName, string key, int value) => Track(eventName, key, value);

    public void DotEvent(string eventName, string key, float value) => Track(eventName, key, value);

    /// <summary>An event with items given as alternating keys and values; a last key without a value is dropped.</summary>
    public void DoEventMultiple(string eventName, params object[] keysAndValues)
        => DoEventMultipleWithLevel(EventLevel.Level_0, eventName, keysAndValues);

    public void DoEventMultipleWithLevel(EventLevel level, string eventName, params object[] keysAndValues)
        => Track(eventName, Pairs(keysAndValues), level);

    public void SetUserProperty(string key, object value) => TrackUserProperty(new Dictionary<string, object> { [key] = value });

    public void TrackUserProperty(IReadOnlyDictionary<string, object> properties)
    {
        if (!UserPropertyIsEnable)
        {
            Rollway.Engine.Log.Info("[NimboSdk] 用户属性开关已关闭，略过上报");
            return;
        }

        sdk?.TrackUserProperty(properties);
    }

    public void UmaTrackEvent(string eventName, params object[] keysAndValues) => sdk?.UmaTrackEvent(eventName, Pairs(keysAndValues));

    private static Dictionary<string, object> Pairs(object[] keysAndValues)
    {
        var items = new Dictionary<string, object>();
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            items[Convert.ToString(keysAndValues[i], CultureInfo.InvariantCulture) ?? string.Empty] = keysAndValues[i + 1];
        }

        return items;
    }

    // ---- cloud archive ----

    public void CloudArchiveInit(Action? success)
    {
        OnCloudArchiveSyncBeginEvent();
        if (sdk == null)
        {
            return;
        }

        sdk.CloudArchiveInit(() =>
        {
            OnCloudArchiveSyncEndEvent();
            success?.Invoke();
        });
    }

    public void GetCloudArchiveKeys(Action<string[]>? success, Action<string>? fail) => sdk?.GetCloudArchiveKeys(success, fail);

    public void GetCloudArchiveData(string key, Action<string>? success, Action<string>? fail) => sdk?.GetCloudArchiveData(key, success, fail);

    public void SetCloudArchiveData(string key, string value) => sdk?.SetCloudArchiveData(key, value);

    public void UploadCloudArchive() => sdk?.UploadCloudArchive();

    // ---- network ----

    /// <summary>An HTTPS GET; the answer comes on the main thread, as the body or the reason it failed.</summary>
    public void HttpGet(string url, Action<string>? success, Action<string>? fail)
    {
        if (sdk != null && sdk.HttpGet(url, success, fail))
        {
            return;
        }

        Send(NimboHttpRequest.Get(url), r => BodyOrFailure(r, url, success, fail));
    }

    /// <summary>An HTTPS form POST; the answer comes on the main thread.</summary>
    public void HttpPost(string url, IReadOnlyDictionary<string, string> form, Action<string>? success, Action<string>? fail)
    {
        if (sdk != null && sdk.HttpPost(url, form, success, fail))
        {
            return;
        }

        Send(NimboHttpRequest.Post(url, [.. form]), r => BodyOrFailure(r, url, success, fail));
    }

    /// <summary>Sends <paramref name="request"/> through the shared client; <paramref name="done"/> gets its result on the main thread.</summary>
    public void Send(NimboHttpRequest request, Action<HttpResult> done) => Deliver(NimboHttp.SendAsync(request), done);

    /// <summary>Waits for <paramref name="task"/> across frames and hands its result to <paramref name="done"/> on the main thread.</summary>
    public void Deliver<T>(Task<T> task, Action<T> done)
    {
        if (task.IsCompleted)
        {
            done(task.Result);
            return;
        }

        StartRoutine(DeliverRoutine(task, done));
    }

    public void GetNTP(Action<long>? success, Action<string>? fail) => sdk?.GetNTP(success, fail);

    public void GetIp(Action<string>? success, Action<string>? fail) => sdk?.GetIp(success, fail);

    public void GetArea(Action<string>? success, Action<string>? fail) => sdk?.GetArea(success, fail);

    private static void BodyOrFailure(HttpResult result, string url, Action<string>? success, Action<string>? fail)
    {
        if (result.IsOk)
        {
            success?.Invoke(result.Body);
        }
        else
        {
            fail?.Invoke(result.Outcome == HttpOutcome.BadAddress ? "not an https address: " + url : result.Describe());
        }
    }

    private static IEnumerator DeliverRoutine<T>(Task<T> task, Action<T> done)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }

        done(task.Result);
    }
}
