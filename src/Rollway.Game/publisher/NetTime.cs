using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Nimbo;

/// <summary>
/// A label showing the server's date and time, "yyyy-MM-dd HH:mm:ss" in China Standard Time, fetched every 0.5 s.
/// A fetch still under way when the next is due is waited for rather than joined by another, so a slow server never
/// piles requests up.
/// </summary>
public sealed class NetTime : Behaviour
{
    public const float Interval = 0.5f;

    public const string Format = "yyyy-MM-dd HH:mm:ss";

    private readonly WaitForSecondsRealtime wait = new(Interval);
    private bool fetching;
    private Task pending = Task.CompletedTask;

    public TextLabel? textTime;

    /// <summary>The requests; made from the build settings when the label starts unless given before.</summary>
    public MinorProtectionClient? client;

    /// <summary>How many fetches have been sent.</summary>
    public int requests { get; private set; }

    /// <summary>The fetch last sent, until its answer is shown on a later frame.</summary>
    public Task requestTask => pending;

    protected override void Start()
    {
        client ??= new MinorProtectionClient(NimboSdk.Instance.Config.MINOR_PROTECTION);
        StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            if (!fetching)
            {
                fetching = true;
                requests++;
                pending = client!.GetServerDateAsync();
                NimboSdk.Instance.Deliver((Task<ServerDateResult>)pending, Show);
            }

            yield return wait;
        }
    }

    private void Show(ServerDateResult r)
    {
        fetching = false;
        if (!IsDestroyed && r.Date is { } date && textTime != null)
        {
            textTime.text = date.ToOffset(MinorPlayHours.ChinaStandardTime).ToString(Format, CultureInfo.InvariantCulture);
        }
    }
}
