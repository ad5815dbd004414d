using Nimbo;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.publisher;

/// <summary>The server-time label: the date host's time in China Standard Time, and never more than one request at a time.</summary>
public class NetTimeTests
{
    private static NetTime Label(LoopbackHttpServer server, int timeoutMs)
    {
        var go = new GameObject("NetTime", active: false);
        var net = go.AddComponent<NetTime>();
        net.textTime = go.AddComponent<TextLabel>();
        net.client = new MinorProtectionClient(new MinorProtectionSettings { DateHost = server.Url("") }) { DateTimeout = TimeSpan.FromMilliseconds(timeoutMs) };
        go.SetActive(true);
        return net;
    }

    // Frames, waiting between them for each fetch's answer, until this many fetches were sent.
    private static void RunUntilRequests(FacadeGame g, NetTime net, int count)
    {
        while (net.requests < count)
        {
            Assert.True(net.requestTask.Wait(TimeSpan.FromSeconds(60)), "the date host did not answer");
            g.T.Frame();
        }
    }

    [Fact]
    public void The_label_shows_the_servers_time_and_fetches_it_again_every_half_second()
    {
        using var g = new FacadeGame(AppChannel.Vuq);
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Replying(200, ""));
        var net = Label(server, 20_000);
        RunUntilRequests(g, net, 3);
        Assert.Equal("2026-12-25 20:30:00", net.textTime!.text);
    }

    [Fact]
    public void A_server_that_does_not_answer_gets_one_request_until_it_times_out()
    {
        using var g = new FacadeGame(AppChannel.Vuq);
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Silent);
        var net = Label(server, 60_000);
        g.T.Runner.Seconds(5f);
        Assert.Equal(1, net.requests);
        Assert.Equal("", net.textTime!.text);
        Assert.True(server.Connections <= 1);
    }
}
