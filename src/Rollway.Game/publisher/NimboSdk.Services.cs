using System.Collections;
using System.Globalization;
using Rollway.Engine;

namespace Nimbo;

public sealed partial class NimboSdk
{
    // One client for the whole process, as HttpClient is meant to be used.
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(15) });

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

        if (Https(url, fail) is { } uri)
        {
            Await(Client().GetStringAsync(uri), success, fail);
        }
    }

    /// <summary>An HTTPS form POST; the answer comes on the main thread.</summary>
    public void HttpPost(string url, IReadOnlyDictionary<string, string> form, Action<string>? success, Action<string>? fail)
    {
        if (sdk != null && sdk.HttpPost(url, form, success, fail))
        {
            return;
        }

        if (Https(url, fail) is { } uri)
        {
            var post = Client().PostAsync(uri, new FormUrlEncodedContent(form));
            Await(post.ContinueWith(t => t.Result.EnsureSuccessStatusCode().Content.ReadAsStringAsync(), TaskScheduler.Default).Unwrap(), success, fail);
        }
    }

    public void GetNTP(Action<long>? success, Action<string>? fail) => sdk?.GetNTP(success, fail);

    public void GetIp(Action<string>? success, Action<string>? fail) => sdk?.GetIp(success, fail);

    public void GetArea(Action<string>? success, Action<string>? fail) => sdk?.GetArea(success, fail);

    private static Uri? Https(string url, Action<string>? fail)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        fail?.Invoke("not an https address: " + url);
        return null;
    }

    private static HttpClient Client() => SharedClient.Value;

    private void Await(Task<string> task, Action<string>? success, Action<string>? fail) => StartRoutine(AwaitRoutine(task, success, fail));

    private static IEnumerator AwaitRoutine(Task<string> task, Action<string>? success, Action<string>? fail)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }

        if (task.IsCompletedSuccessfully)
        {
            success?.Invoke(task.Result);
        }
        else
        {
            fail?.Invoke(task.Exception?.GetBaseException().Message ?? "cancelled");
        }
    }
}
