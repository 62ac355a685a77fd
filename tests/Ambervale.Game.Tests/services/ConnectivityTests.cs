using Ambervale.Engine.Services;
using Ambervale.Game.Services;
using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Services;

public class ConnectivityTests
{
    /// <summary>Runs the probe routine against <paramref name="url"/> with the real HTTP probe and returns the flag.</summary>
    private static bool Probe(ServicesWorld w, string url, bool before)
    {
        w.Settings.probeUrl = url;
        var script = w.World.CreateObject("CheckingInternetConnectionScript").AddComponent<CheckingInternetConnectionScript>();
        script._internetConnection = before;
        var owner = w.World.CreateObject("Owner").AddComponent<AdsManager>();
        owner.StartRoutine(script.CheckConnection());
        var probe = w.World.RequireService<IWebProbe>();
        if (probe.IsRunning) Assert.Equal(before, script._internetConnection); // unchanged while the request runs

        // Wait for the request itself (not for time); then one frame hands the result to the routine.
        Assert.True(SpinWait.SpinUntil(() => { probe.Tick(0f); return probe.IsDone; }, TimeSpan.FromSeconds(30)));
        w.Step();
        return script._internetConnection;
    }

    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    [InlineData(500)]
    public void Any_answer_of_the_server_counts_as_connected(int status)
    {
        using var server = LoopbackHttpServer.Status(status);
        using var w = new ServicesWorld();

        Assert.True(Probe(w, server.Url, before: false));
        Assert.Equal(1, w.Lines("Network available."));
    }

    [Fact]
    public void A_refused_connection_clears_the_flag()
    {
        using var w = new ServicesWorld();

        Assert.False(Probe(w, "http://127.0.0.1:" + LoopbackHttpServer.ClosedPort() + "/", before: true));
        Assert.Equal(1, w.Lines("No network."));
    }

    [Fact]
    public void An_address_that_is_not_http_is_no_connection_and_reaches_nothing()
    {
        using var w = new ServicesWorld();
        Assert.False(Probe(w, "file:///etc/passwd", before: true));
    }
}
