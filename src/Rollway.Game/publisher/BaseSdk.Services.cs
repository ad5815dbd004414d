/*
 * Supplies the fallback behaviour of a channel's services outside advertising: exit, store, device
 * facts, sharing, cloud archive and network. Capability queries answer false, so callers can hide
 * a feature before using its paired action. Actions without callbacks mostly just log through
 * Empty, while those with a fail callback invoke it synchronously, before the call returns, with
 * NoSupport or NotSupport. A few defaults do more: Exit quits the engine, GetDeviceType asks the
 * operating system, and CloudArchiveInit reports success. A channel overrides the query and its
 * action together, so that the two stay in agreement.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.Input;

namespace Nimbo;

public abstract partial class BaseSdk
{
    // ---- exit and review ----

    public virtual bool IsSupportExitRetention() => false;

    /// <summary>
    /// Only logs, in line with IsSupportExitRetention returning false; a channel that overrides one
    /// needs the other as well.
    /// </summary>
    public virtual void PopUpExitRetention() => Empty(nameof(PopUpExitRetention));

    public virtual bool HasExit() => false;

    /// <summary>Quits the app.</summary>
    public virtual void Exit() => GameEngine.Current?.Quit();

    public virtual void OpenReview() => Empty(nameof(OpenReview));

    public virtual void OpenNativeReview() => Empty(nameof(OpenNativeReview));

    /// <summary>
    /// The package text goes into the log line; no result tells the caller that no store was
    /// opened.
    /// </summary>
    public virtual void OpenStore(string pkm) => Empty(nameof(OpenStore), pkm);

    // ---- device and channel ----

    public virtual string GetChannelName() => "Unknown";

    /// <summary>
    /// Lower-case "unknown", whereas GetChannelName answers "Unknown": a case-sensitive comparison
    /// must use the right spelling for each.
    /// </summary>
    public virtual string GetNetWorkCountryIso() => "unknown";

    /// <summary>
    /// The first matching test wins, and a system that none of them recognises, such as desktop
    /// Linux, ends as UnKnown.
    /// </summary>
    public virtual DeviceType GetDeviceType()
        => OperatingSystem.IsWindows() ? DeviceType.Window
        : OperatingSystem.IsMacOS() ? DeviceType.Mac
        : OperatingSystem.IsAndroid() ? DeviceType.Android
        : OperatingSystem.IsIOS() ? DeviceType.Ios
        : DeviceType.UnKnown;

    public virtual NetworkType GetNetworkType() => NetworkType.UnKnown;

    public virtual string GetSDKUserID() => string.Empty;

    public virtual string GetDeviceUniqueID() => string.Empty;

    /// <summary>The screen's size in pixels.</summary>
    public virtual Vector2 GetMiniGameScreenSize()
        => GameEngine.Current is { } engine ? InputState.Of(engine).screenSize : Vector2.Zero;

    public virtual bool IsSeaApp() => false;

    public virtual bool IsEURegion() => false;

    public virtual bool IsSupportPrivacyBtn() => false;

    public virtual void ShowPrivacy() => Empty(nameof(ShowPrivacy));

    /// <summary>
    /// The key is ignored, so each switch reads as off until a channel overrides this.
    /// </summary>
    public virtual bool GetSpecialGameSwitch(string key) => false;

    // ---- recording, sharing, ranks: not supported ----

    public virtual bool CanShareRecord() => false;

    public virtual void StartRecord() => Empty(nameof(StartRecord));

    public virtual void StopRecord(Action? onStopped) => Empty(nameof(StopRecord));

    public virtual float GetRecordDuration() => 0f;

    /// <summary>
    /// The failure arrives inside this call, so a caller must have its state ready beforehand. With
    /// a null fail the request ends silently, without even a log line.
    /// </summary>
    public virtual void ShareRecord(Action? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual void ClearRecord() => Empty(nameof(ClearRecord));

    public virtual void ShareApp(Action? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual void ShareAppWithQuery(string query, Action? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual void ShareAppWithTask(string task, Action? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual int GetShareStyle() => 0;

    /// <summary>
    /// Passes NotSupport ("not support"), not the NoSupport ("no support") of the share calls
    /// above; code that compares the failure text has to tell the two apart.
    /// </summary>
    public virtual void GetShareTasks(Action<string>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    public virtual void GetVideoRank(Action<string>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    public virtual void GetVideoViews(Action<int>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    /// <summary>The game-club button: a placeholder that stands for no button.</summary>
    public virtual object CreateGameClubButton() => new object();

    // ---- services: not supported ----

    public virtual bool HasCustomerService() => false;

    /// <summary>
    /// There is only a failure callback, so the caller gets no signal when an override does open
    /// the page.
    /// </summary>
    public virtual void OpenCustomerService(Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual bool HasShortcut() => false;

    public virtual void AddShortcut(Action? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual bool HasMoreGames() => false;

    public virtual void ShowMoreGames(Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual bool HasSidebar() => false;

    public virtual void OpenSidebar(Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual void GetPushItems(Action<string>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    public virtual void CallPlatformUserApi(string api, string arguments, Action<string>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    /// <summary>The remote configuration as text: an empty text where there is none.</summary>
    public virtual void GetRemoteConfig(Action<string>? complete) => complete?.Invoke(string.Empty);

    // ---- cloud archive ----

    public virtual void CloudArchiveInit(Action? success) => success?.Invoke();

    /// <summary>
    /// CloudArchiveInit succeeds by default, yet this read fails, so a successful initialisation
    /// does not prove that an archive exists.
    /// </summary>
    public virtual void GetCloudArchiveKeys(Action<string[]>? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    public virtual void GetCloudArchiveData(string key, Action<string>? success, Action<string>? fail) => fail?.Invoke(NoSupport);

    /// <summary>
    /// Logs the key but leaves the value out of the log. Nothing is stored, and without a callback
    /// the caller cannot learn that from here.
    /// </summary>
    public virtual void SetCloudArchiveData(string key, string value) => Empty(nameof(SetCloudArchiveData), key);

    public virtual void UploadCloudArchive() => Empty(nameof(UploadCloudArchive));

    // ---- network ----

    /// <summary>A GET through the channel's own client; false leaves it to the facade's client.</summary>
    public virtual bool HttpGet(string url, Action<string>? success, Action<string>? fail) => false;

    /// <summary>A form POST through the channel's own client; false leaves it to the facade's client.</summary>
    public virtual bool HttpPost(string url, IReadOnlyDictionary<string, string> form, Action<string>? success, Action<string>? fail) => false;

    /// <summary>
    /// The success callback is not used by default, so a caller that needs a time must handle the
    /// failure path.
    /// </summary>
    public virtual void GetNTP(Action<long>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    public virtual void GetIp(Action<string>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    public virtual void GetArea(Action<string>? success, Action<string>? fail) => fail?.Invoke(NotSupport);

    /// <summary>
    /// Writes the text straight to the log instead of through Empty, so the message stays readable
    /// where no toast is shown.
    /// </summary>
    public virtual void ShowToast(string text) => Log.Info("[BaseSdk] ShowToast " + text);
}
