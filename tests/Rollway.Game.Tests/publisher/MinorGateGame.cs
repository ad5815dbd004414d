using System.Numerics;
using Nimbo;
using Rollway.Engine;
using Rollway.Engine.Input;
using Rollway.Engine.UI;
using Rollway.Game.Tests.game;
using Rollway.Testing;

namespace Rollway.Game.Tests.publisher;

/// <summary>
/// The game on the shipped content with the minor-protection gate turned on, its date host, holiday list and
/// verification service all on one loopback server whose replies a test can change between requests; with helpers
/// that fill in the form through the pointer and the keyboard as a player does.
/// </summary>
internal sealed class MinorGateGame : IDisposable
{
    public const string AppCode = "appcode-7c1e9d";
    public const string AdultId = "11010519491231002X";
    public const string AdultBirthDay = "1949-12-31";
    public const string MinorBirthDay = "2012-05-01";
    public const string Name = "张小明";

    /// <summary>Friday 25 December 2026, 20:30 in China Standard Time.</summary>
    public const string FridayEvening = LoopbackHttpServer.FixedDate;

    public static readonly Func<LoopbackRequest, Stream, CancellationToken, Task> Verified
        = LoopbackHttpServer.Replying(200, """{"code":"FP00000","message":"成功","reqNo":"r1"}""");

    public readonly LoopbackHttpServer Server;

    private volatile TaskCompletionSource? hold;
    private volatile string? holdPath;
    public readonly GameScreens S;

    public MinorGateGame(string? birthDay = null, string? date = FridayEvening, int requestTimeoutMs = 20_000, int dateTimeoutMs = 20_000, string? prefsPath = null, Action<MinorGateGame, TestEngine>? beforeBuild = null, bool reachable = true)
    {
        DateHeader = date;
        Server = new LoopbackHttpServer(Handle);
        var host = reachable ? Server.Url("") : string.Empty;
        S = new GameScreens(beforeBuild: t =>
        {
            AppConfigAsset.Use(t.Engine, new AppConfigAsset
            {
                MINOR_PROTECTION = new MinorProtectionSettings
                {
                    Enabled = true,
                    StatusHost = host,
                    DateHost = host,
                    VerifyHost = host,
                    AppCode = AppCode,
                    DateTimeout = TimeSpan.FromMilliseconds(dateTimeoutMs),
                    RequestTimeout = TimeSpan.FromMilliseconds(requestTimeoutMs),
                },
            });
            if (birthDay != null)
            {
                t.Engine.Prefs.SetString(AntiAddictionSystem.BirthDayKey, birthDay);
            }

            beforeBuild?.Invoke(this, t);
        }, prefsPath: prefsPath);
        Gate = SceneObject.FindObjectOfType<AntiAddictionSystem>()!;
        Settle();
    }

    public AntiAddictionSystem Gate { get; }

    /// <summary>The "Date" header of the date host's replies; none leaves it out.</summary>
    public string? DateHeader { get; set; }

    /// <summary>How the date host answers, when it should not answer with its date.</summary>
    public Func<LoopbackRequest, Stream, CancellationToken, Task>? DateReply { get; set; }

    public Func<LoopbackRequest, Stream, CancellationToken, Task> Festivals { get; set; } = LoopbackHttpServer.Replying(200, """{"festivals":["2026-10-01"]}""");

    public Func<LoopbackRequest, Stream, CancellationToken, Task> Verify { get; set; } = Verified;

    public LoopbackRequest[] Sent(string path) => Server.Requests.Where(r => r.Path == path).ToArray();

    public string? Notice => Gate.alertmask!.activeSelf && Gate.alertText!.gameObject.activeSelf ? Gate.alertText.text : null;

    public bool HoursNotice => Gate.alertmask!.activeSelf && Gate.notAdultAlertText1!.gameObject.activeSelf;

    public bool FormShown => Gate.mask!.activeSelf;

    /// <summary>Runs frames until the gate's requests have been answered and handed to it.</summary>
    public void Settle()
    {
        while (Gate.isBusy)
        {
            Assert.True(Gate.requestTask.Wait(TimeSpan.FromSeconds(60)), "a request of the gate got no answer");
            S.T.Frame();
        }

        S.T.Frame();
    }

    /// <summary>Clicks into each field, types into it, and presses submit.</summary>
    public void Submit(string name, string id)
    {
        Type(Gate.inputFieldForName!, name);
        Type(Gate.inputFieldForCode!, id);
        S.Click(Gate.btnCommit!);
    }

    public void Type(Component field, string text)
    {
        var p = field.transform.position;
        S.Tap(new Vector2(p.X - 540, p.Y - 960));
        InputState.Of(S.T.Engine).QueueText(text);
        S.T.Frame();
    }

    public void Ok() => S.Click(Gate.btnOk!);

    /// <summary>
    /// Two presses of a button, a frame apart, while the server holds back its answers to <paramref name="path"/>,
    /// so that the second press surely comes before the answer.
    /// </summary>
    public void PressTwiceHolding(Button button, string path)
    {
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        (hold, holdPath) = (held, path);
        button.onClick.Invoke();
        S.T.Frame();
        button.onClick.Invoke();
        S.T.Frame();
        hold = null;
        held.SetResult();
    }

    public void Dispose()
    {
        S.Dispose();
        Server.Dispose();
    }

    private async Task Handle(LoopbackRequest request, Stream s, CancellationToken stop)
    {
        if (hold is { } held && request.Path == holdPath)
        {
            await held.Task.WaitAsync(stop);
        }

        await (request.Path switch
        {
            "/drim_festivals.json" => Festivals(request, s, stop),
            MinorProtectionClient.VerifyPath => Verify(request, s, stop),
            _ => DateReply != null ? DateReply(request, s, stop) : LoopbackHttpServer.Reply(s, 200, "", DateHeader),
        });
    }
}
