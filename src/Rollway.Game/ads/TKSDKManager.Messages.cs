using System.Text.Json;
using Rollway.Engine;

namespace com.qev.game;

public partial class TKSDKManager
{
    /// <summary>
    /// An ad result from the native side: a JSON object whose "function" names it. A message that is not such an
    /// object, or has no text "function", is logged and changes nothing.
    /// </summary>
    public void AndroidCallGame(string? msg)
    {
        Log.Info(msg ?? string.Empty);
        var function = FunctionOf(msg);
        if (function == null)
        {
            return;
        }

        Log.Info("function:" + function);
        switch (function)
        {
            case "onFullScreenSuccess":
                _fullScreenSuccessAction?.Invoke(true);
                _fullScreenCompleteAction?.Invoke();
                WatchFullScreenFinished(string.Empty);
                break;
            case "onTopOnInterstitialAdResult":
                _fullScreenCompleteAction?.Invoke();
                WatchFullScreenFinished(string.Empty);
                break;
            case "onFullScreenFail":
                _fullScreenFailAction?.Invoke();
                _fullScreenCompleteAction?.Invoke();
                break;
            case "onReward":
                WatchRewardVideoFinished(string.Empty);
                break;
            case "AdShowFail":
                RewardFailAction?.Invoke();
                ClearRewardListeners();
                break;
        }
    }

    public void NativeCallGame(string? msg)
    {
        AndroidCallGame(msg);
        musicResumeAction?.Invoke();
    }

    /// <summary>The message's "function" text, or none when the message is not a JSON object carrying one.</summary>
    internal static string? FunctionOf(string? msg)
    {
        if (string.IsNullOrEmpty(msg))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(msg);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("function", out var f)
                && f.ValueKind == JsonValueKind.String
                ? f.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: text with a broken surrogate pair, which has no UTF-8 form to parse.
            return null;
        }
    }
}
