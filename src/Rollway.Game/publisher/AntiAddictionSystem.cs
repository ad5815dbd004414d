using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using com.qev.game;
using NQB.Model;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Nimbo;

/// <summary>
/// The minor-protection gate: a layer over the whole game that asks for a real-name verification, obtains the date
/// from a web server, downloads the publisher's list of public holidays and lets a minor play only on Fridays,
/// weekends and public holidays from 20:00 to 21:00 (China Standard Time). Nothing beneath it takes input until it
/// lets the player through. Its panels are made in AntiAddictionLayout.cs.
/// </summary>
/// <remarks>
/// What is kept of a player is the birth date of an identity the verification service confirmed, never the
/// identity number or the name: a number that failed or was never verified lets no one through. An adult so
/// confirmed is let through before any request, so plays offline. The hours are read from the server's time while
/// play goes on (its date plus the real time since it came), never from the device's clock. The identity, the name
/// and the application code never reach the log: only a request's outcome and the service's code do.
/// </remarks>
public sealed partial class AntiAddictionSystem : Behaviour
{
    public const string VerifiedKey = "DRIM_ANTIADDICTIONSYSTEM";

    /// <summary>The identity number key of older builds; this one never writes it, and clears what an older one left.</summary>
    public const string IdKey = "DRIM_ANTIADDICTIONSYSTEM_ID";

    /// <summary>The verified birth date, "yyyy-MM-dd", written only after the service confirmed the identity.</summary>
    public const string BirthDayKey = "DRIM_ANTIADDICTIONSYSTEM_BIRTHDAY";

    public const string NetworkFailed = "网络连接失败，请检查网络～";
    public const string EmptyName = "用户名不能为空～";
    public const string EmptyCode = "身份证号不能为空～";
    public const string BadCode = "身份证号格式错误～";
    public const string RequestError = "请求错误～Code:";
    public const string BadData = "返回数据错误～";
    public const string UnknownError = "未知错误～";
    public const string MinorHoursText1 = "根据国家相关规定，未成年人仅可在周五、周六、周日和法定节假日的20时至21时进行游戏。";
    public const string MinorHoursText2 = "您已被识别为未成年人，请合理安排游戏时间。";

    /// <summary>The first repeat of the hours check, then the time between repeats, in real seconds.</summary>
    public const float FirstRepeatSeconds = 1f;
    public const float RepeatSeconds = 3f;

    private const string Tag = "[AntiAddictionSystem] ";

    // The service's message is shown, not logged; a runaway one is cut to what fits the notice.
    private const int MaxShownMessage = 120;

    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);

    private readonly WaitForSecondsRealtime firstRepeat = new(FirstRepeatSeconds);
    private readonly WaitForSecondsRealtime nextRepeat = new(RepeatSeconds);

    private Task pending = Task.CompletedTask;
    private bool dateAndListRunning;
    private bool verifying;
    private bool letThrough;
    private int schedule;
    private bool scheduleRunning;
    private bool hasServerTime;
    private string? birthDayRead;
    private DateTime? birthDay;
    private double serverTimeAt;

    public InputField? inputFieldForName;
    public InputField? inputFieldForCode;
    public Button? btnCommit;
    public Button? btnOk;

    /// <summary>The identity form.</summary>
    public GameObject? mask;

    /// <summary>The notice layer.</summary>
    public GameObject? alertmask;

    public TextLabel? alertText;
    public TextLabel? notAdultAlertText1;
    public TextLabel? notAdultAlertText2;

    /// <summary>The entered name and identity number, held only while their verification runs.</summary>
    public string sName = string.Empty;
    public string sCode = string.Empty;

    public string requestRes = string.Empty;
    public int requestStatusCode;
    public bool passed;

    /// <summary>What the notice's OK button does next: 0 close, 2 date check again, 3 holiday list again, 4 quit.</summary>
    public int retry;

    /// <summary>The server's time from the last date check.</summary>
    public DateTimeOffset serverTime;

    public DRIMFestival? fes;
    public IReadOnlyList<DateTime>? fesDateTimes;

    /// <summary>The requests; made from the build settings at creation unless given before.</summary>
    public MinorProtectionClient? client;

    /// <summary>Whether the player has been let through and no notice stands over the game.</summary>
    public bool isPlayerThrough => letThrough && !IsShown(alertmask) && !IsShown(mask);

    /// <summary>Whether the gate covers the game: nothing beneath takes input.</summary>
    public bool isCovering => cover != null && cover.activeSelf;

    /// <summary>Whether a request for the date or the holiday list, or a verification, is under way.</summary>
    public bool isBusy => dateAndListRunning || verifying;

    /// <summary>The request last sent, until its answer is handed to the gate on a later frame.</summary>
    public Task requestTask => pending;

    /// <summary>The server's time now: its date as last fetched plus the real time since; none before a date came.</summary>
    public DateTimeOffset? ServerNow
        => hasServerTime ? serverTime + TimeSpan.FromSeconds(Time.unscaledTimeAsDouble - serverTimeAt) : null;

    /// <summary>Makes the gate with its panels on an object of its own above every other screen.</summary>
    public static AntiAddictionSystem Create(MinorProtectionClient? client = null)
    {
        var go = new GameObject("AntiAddictionSystem", active: false);
        var gate = go.AddComponent<AntiAddictionSystem>();
        gate.client = client;
        go.SetActive(true);
        return gate;
    }

    protected override void Awake()
    {
        client ??= new MinorProtectionClient(NimboSdk.Instance.Config.MINOR_PROTECTION);
        Build();
    }

    protected override void Start()
    {
        btnCommit!.onClick.AddListener(CheckUserInfo);
        btnOk!.onClick.AddListener(OnOk);
        passed = true;

        // An identity number stored in the clear by an older build is personal data and decides nothing here.
        if (Engine.Prefs.HasKey(IdKey))
        {
            Engine.Prefs.DeleteKey(IdKey);
            Engine.Prefs.Save();
        }

        if (VerifiedAge(DateTime.Now) >= MinorPlayHours.AdultAge)
        {
            Launch();
            return;
        }

        if (StoredBirthDay() == null)
        {
            ShowUI();
        }
        else
        {
            Refresh();
        }

        StartDateCheck();
    }

    /// <summary>Reads the form and, when it is filled in well, asks the service to verify the identity.</summary>
    public void CheckUserInfo()
    {
        // A press while a verification runs starts no second one.
        if (verifying)
        {
            return;
        }

        sName = (inputFieldForName?.text ?? string.Empty).Trim();
        sCode = (inputFieldForCode?.text ?? string.Empty).Trim();
        if (sName.Length == 0)
        {
            Notice(EmptyName, 0);
        }
        else if (sCode.Length == 0)
        {
            Notice(EmptyCode, 0);
        }
        else if (!IDCardValidation.CheckIDCard(sCode))
        {
            Notice(BadCode, 0);
        }
        else
        {
            verifying = true;
            btnCommit!.interactable = false;
            Send(client!.VerifyAsync(sCode, sName), OnVerified);
            return;
        }

        sName = sCode = string.Empty;
    }

    /// <summary>The age decision: an adult is let through; a verified minor is held to the hours; anyone else verifies first.</summary>
    public void Launch()
    {
        var today = ServerNow is { } now ? now.ToOffset(MinorPlayHours.ChinaStandardTime).DateTime : DateTime.Now;
        if (VerifiedAge(today) >= MinorPlayHours.AdultAge)
        {
            StopSchedule();
            ApplovinController.Instance?.ShowInfoPanel();
            HideUI();
            letThrough = true;
            Refresh();
            Log.Info(Tag + "adult: let through");
            return;
        }

        if (StoredBirthDay() == null)
        {
            // Not verified: the form stays until the service confirms an identity.
            ShowUI();
            return;
        }

        if (MinorsCheck())
        {
            HideUI();
            notAdultAlert();
            retry = 0;
            letThrough = true;
            Refresh();
        }

        // Play goes on under the hours: the check runs again after 1 s and then every 3 s.
        StartSchedule();
    }

    /// <summary>Whether a verified minor may play now by the server's time; when not, shows the notice that quits.</summary>
    public bool MinorsCheck()
    {
        var now = ServerNow;
        int age = VerifiedAge(now?.ToOffset(MinorPlayHours.ChinaStandardTime).DateTime ?? DateTime.Now);
        if (age >= MinorPlayHours.AdultAge)
        {
            StopSchedule();
            return false;
        }

        if (now is { } at && MinorPlayHours.Decide(age, at, fesDateTimes).Allowed)
        {
            return true;
        }

        StopSchedule();
        letThrough = false;
        HideUI();
        notAdultAlert();
        retry = 4;
        Refresh();
        return false;
    }

    /// <summary>Shows the identity form and hides the notice layer.</summary>
    public void ShowUI()
    {
        SetShown(mask, true);
        SetShown(alertmask, false);
        Refresh();
    }

    /// <summary>Hides the form and the notice layer.</summary>
    public void HideUI()
    {
        SetShown(mask, false);
        SetShown(alertmask, false);
        Refresh();
    }

    /// <summary>Shows the notice layer's general text.</summary>
    public void Alert(string txt)
    {
        alertText!.text = txt;
        SetShown(alertText.gameObject, true);
        SetShown(notAdultAlertText1!.gameObject, false);
        SetShown(notAdultAlertText2!.gameObject, false);
        SetShown(alertmask, true);
        Refresh();
    }

    /// <summary>Shows the notice layer's two minor-hours texts.</summary>
    public void notAdultAlert()
    {
        SetShown(alertText!.gameObject, false);
        SetShown(notAdultAlertText1!.gameObject, true);
        SetShown(notAdultAlertText2!.gameObject, true);
        SetShown(alertmask, true);
        Refresh();
    }

    /// <summary>A regular-expression match; an empty or blank input fails unless white space is to be validated too.</summary>
    public static bool IsMatch(string? inputStr, string patternStr, bool ifIgnoreCase, bool ifValidateWhiteSpace)
    {
        if (!ifValidateWhiteSpace && string.IsNullOrWhiteSpace(inputStr))
        {
            return false;
        }

        try
        {
            return Regex.IsMatch(inputStr ?? string.Empty, patternStr, ifIgnoreCase ? RegexOptions.IgnoreCase : RegexOptions.None, MatchTimeout);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Fetches the server's date: <paramref name="callback"/> once it is held in <see cref="serverTime"/>, <paramref name="onFail"/> otherwise.</summary>
    public void ServerDateCheck(Action callback, Action onFail)
        => Send(client!.GetServerDateAsync(), r =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (r.Date is { } date)
            {
                serverTime = date;
                serverTimeAt = Time.unscaledTimeAsDouble;
                hasServerTime = true;
                callback();
            }
            else
            {
                Log.Warning(Tag + "no server date: " + r.Http.Describe());
                onFail();
            }
        });

    /// <summary>Downloads the holiday list from <paramref name="uri"/> and, when it has one, runs the age decision.</summary>
    public void GetRemoteFestival(string? uri)
    {
        dateAndListRunning = true;
        Send(client!.GetFestivalsAsync(uri), r =>
        {
            if (IsDestroyed)
            {
                return;
            }

            dateAndListRunning = false;
            if (!r.Http.HasReply)
            {
                Log.Warning(Tag + "Error While Sending: " + r.Http.Describe());
                Notice(NetworkFailed, 3);
                return;
            }

            // The list's length and status only: what the host sends is not copied into the log.
            Log.Info(Tag + "Received: " + r.Http.Body.Length.ToString(CultureInfo.InvariantCulture) + " characters (" + r.Http.Describe() + ")");
            if (r.Festival == null)
            {
                Log.Warning(Tag + "  错误！");
                Notice(NetworkFailed, 3);
                return;
            }

            fes = r.Festival;
            fesDateTimes = r.Festival.dates;
            Launch();
        });
    }

    protected override void OnDestroy() => StopSchedule();

    // The date check and then the holiday list, one run at a time.
    private void StartDateCheck()
    {
        if (dateAndListRunning)
        {
            return;
        }

        dateAndListRunning = true;
        ServerDateCheck(() => GetRemoteFestival(client!.FestivalAddress), () =>
        {
            dateAndListRunning = false;
            Notice(NetworkFailed, 2);
        });
    }

    private void OnOk()
    {
        switch (retry)
        {
            case 2:
                StartDateCheck();
                break;
            case 3:
                if (!dateAndListRunning)
                {
                    GetRemoteFestival(client!.FestivalAddress);
                }

                break;
            case 4:
                // Stays 4: the notice is the last thing shown, and a second press quits again.
                Log.Info(Tag + "outside the hours for minors: quit");
                Engine.Quit();
                return;
        }

        retry = 0;
        SetShown(alertmask, false);
        Refresh();
    }

    private void OnVerified(RealNameResult r)
    {
        if (IsDestroyed)
        {
            return;
        }

        verifying = false;
        btnCommit!.interactable = true;
        requestRes = r.Http.Body;
        requestStatusCode = r.Http.StatusCode;
        Log.Info(Tag + r.Describe());
        var code = sCode;
        sName = sCode = string.Empty;
        switch (r.Status)
        {
            case RealNameStatus.Verified:
                StoreBirthDay(AgeChecker.GetBirthDay(code)!);
                Engine.Prefs.SetInt(VerifiedKey, 1);
                Engine.Prefs.Save();
                inputFieldForName!.text = string.Empty;
                inputFieldForCode!.text = string.Empty;
                HideUI();
                StartDateCheck();
                break;
            case RealNameStatus.Rejected:
                var message = r.Info!.message.Length > MaxShownMessage ? r.Info.message[..MaxShownMessage] : r.Info.message;
                var shownCode = r.Info.code.Length > MaxShownMessage ? r.Info.code[..MaxShownMessage] : r.Info.code;
                Notice(message + " Code:" + shownCode, 0);
                break;
            case RealNameStatus.EmptyReply:
                Notice(BadData, 0);
                break;
            case RealNameStatus.BadReply:
                Notice(UnknownError, 0);
                break;
            case RealNameStatus.NotConfigured:
                Log.Warning(Tag + "no verification host or application code is set");
                Notice(NetworkFailed, 0);
                break;
            default:
                Notice(VerificationFailure(r.Http), 0);
                break;
        }
    }

    private static string VerificationFailure(HttpResult http)
        => http.StatusCode is not (0 or 200) ? RequestError + http.StatusName
        : http.Outcome == HttpOutcome.TooLarge ? BadData
        : NetworkFailed;

    private void Send<T>(Task<T> request, Action<T> done)
    {
        pending = request;
        NimboSdk.Instance.Deliver(request, done);
    }

    private void Notice(string text, int next)
    {
        retry = next;
        Alert(text);
    }

    // The verified birth date, read from the store once and kept, since the hours check repeats during play.
    private DateTime? StoredBirthDay()
    {
        if (birthDayRead == null)
        {
            var text = Engine.Prefs.GetString(BirthDayKey, string.Empty);
            birthDay = DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;
            birthDayRead = text;
        }

        return birthDay;
    }

    private void StoreBirthDay(string text)
    {
        Engine.Prefs.SetString(BirthDayKey, text);
        birthDayRead = null;
    }

    // The age of the verified identity; 0 when none was verified, which counts as a minor.
    private int VerifiedAge(DateTime today) => StoredBirthDay() is { } birth ? AgeChecker.CalculateAge(birth, today) : 0;

    private void StartSchedule()
    {
        if (!scheduleRunning && isActiveAndEnabled)
        {
            scheduleRunning = true;
            StartRoutine(Repeat(++schedule));
        }
    }

    private void StopSchedule()
    {
        schedule++;
        scheduleRunning = false;
    }

    private IEnumerator Repeat(int id)
    {
        yield return firstRepeat;
        while (id == schedule)
        {
            // A run that finds play not allowed shows the notice and ends the schedule (MinorsCheck stops it).
            MinorsCheck();
            if (id != schedule)
            {
                yield break;
            }

            yield return nextRepeat;
        }
    }

    private static bool IsShown(GameObject? panel) => panel != null && panel.activeSelf;

    private static void SetShown(GameObject? panel, bool shown)
    {
        if (panel != null && panel.activeSelf != shown)
        {
            panel.SetActive(shown);
        }
    }
}
