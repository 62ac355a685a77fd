/*
 * Tests HttpWebProbe against loopback servers that answer, redirect, send garbage or stay silent.
 * Start launches a background request, but its outcome shows on the probe only after a later Tick,
 * so FinishAsync awaits the request and then ticks once. The time limit is counted from the
 * seconds given to Tick, which lets the timeout test run without waiting. Addresses that are not
 * HTTP end inside Start, with no request at all.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Tests.Shared;

namespace Ambervale.Engine.Tests.Services;

public class HttpWebProbeTests
{
    /// <summary>Waits for the background request itself (not for time), then lets the frame pick it up.</summary>
    private static async Task FinishAsync(HttpWebProbe probe)
    {
        var request = probe.RequestTask;
        Assert.NotNull(request);
        // Holds even if the server has already answered, because only Tick publishes the result.
        Assert.False(probe.IsDone);
        // The 30 seconds only keep a stuck request from hanging the test run; they are not the
        // probe's own limit.
        await request!.WaitAsync(TimeSpan.FromSeconds(30));
        probe.Tick(0.016f);
        Assert.True(probe.IsDone);
        Assert.False(probe.IsRunning);
    }

    /// <summary>
    /// Error statuses are still no connection error: a 404 or 500 shows that the server was
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(200, WebProbeOutcome.Succeeded, false)]
    [InlineData(204, WebProbeOutcome.Succeeded, false)]
    [InlineData(404, WebProbeOutcome.HttpError, false)]
    [InlineData(500, WebProbeOutcome.HttpError, false)]
    public async Task A_server_that_answers_reports_its_status(int status, WebProbeOutcome outcome, bool connectionError)
    {
        using var server = LoopbackHttpServer.Status(status);
        using var probe = new HttpWebProbe();

        probe.Start(server.Url, 5f);
        Assert.True(probe.IsRunning);
        Assert.Equal(WebProbeResult.None, probe.Result);
        await FinishAsync(probe);

        Assert.Equal(outcome, probe.Result.Outcome);
        Assert.Equal(status, probe.Result.StatusCode);
        Assert.Equal(connectionError, probe.Result.IsConnectionError);
        // One request only, so the probe does not retry, not even after a 500.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The product name goes into the User-Agent header. With no identity given, the header is left
    /// out altogether.
    /// </summary>
    [Theory]
    [InlineData("Ambervale", "User-Agent: Ambervale-probe/1.0\r\n")]
    [InlineData("Brightmoor", "User-Agent: Brightmoor-probe/1.0\r\n")]
    [InlineData(null, null)]
    public async Task The_request_names_the_product_it_probes_for(string? name, string? header)
    {
        using var server = LoopbackHttpServer.Status(204);
        using var probe = new HttpWebProbe(name is null ? null : new ProductIdentity(name, name.ToLowerInvariant()));

        probe.Start(server.Url, 5f);
        await FinishAsync(probe);

        var request = server.LastRequest;
        Assert.NotNull(request);
        if (header is null) Assert.DoesNotContain("User-Agent:", request, StringComparison.OrdinalIgnoreCase);
        else Assert.Contains(header, request);
    }

    [Fact]
    public async Task A_redirect_is_not_followed()
    {
        // The redirect points at a closed port, so following it would end as a connection error;
        // getting 302 back proves the probe stopped at the first answer.
        int closed = LoopbackHttpServer.ClosedPort();
        using var server = LoopbackHttpServer.Status(302, $"Location: http://127.0.0.1:{closed}/elsewhere\r\n");
        using var probe = new HttpWebProbe();

        probe.Start(server.Url, 5f);
        await FinishAsync(probe);

        Assert.Equal(new WebProbeResult(WebProbeOutcome.Succeeded, 302), probe.Result);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        int port = LoopbackHttpServer.ClosedPort();
        using var probe = new HttpWebProbe();

        probe.Start($"http://127.0.0.1:{port}/", 5f);
        await FinishAsync(probe);

        Assert.Equal(WebProbeOutcome.ConnectionError, probe.Result.Outcome);
        Assert.True(probe.Result.IsConnectionError);
    }

    [Fact]
    public async Task An_answer_that_is_not_http_still_proves_the_network()
    {
        using var server = LoopbackHttpServer.Garbage();
        using var probe = new HttpWebProbe();

        probe.Start(server.Url, 5f);
        await FinishAsync(probe);

        // Something did come back, so the network works: this is a data error and not a connection
        // error.
        Assert.Equal(WebProbeOutcome.DataError, probe.Result.Outcome);
        Assert.False(probe.Result.IsConnectionError);
    }

    [Fact]
    public void A_silent_server_times_out_after_the_real_time_allowed_counted_by_frames()
    {
        using var server = LoopbackHttpServer.Silent();
        using var probe = new HttpWebProbe();

        probe.Start(server.Url, 1f);
        // Nine ticks make 0.9 s, just under the limit of 1 s, and the tenth reaches it. The sums
        // are compared to four decimals because adding 0.1f repeatedly is not exact.
        for (int i = 0; i < 9; i++) probe.Tick(0.1f);
        Assert.False(probe.IsDone);
        Assert.Equal(0.9f, probe.ElapsedSeconds, 4);

        probe.Tick(0.1f);
        Assert.True(probe.IsDone);
        Assert.Equal(WebProbeOutcome.Timeout, probe.Result.Outcome);
        Assert.True(probe.Result.IsConnectionError);
        // The probe lets go of the request when it times out, so a late answer has nowhere to
        // land.
        Assert.Null(probe.RequestTask);

        probe.Tick(0.1f);
        Assert.Equal(1f, probe.ElapsedSeconds, 4); // stops counting once ended
    }

    [Fact]
    public async Task Starting_again_abandons_the_running_probe()
    {
        using var silent = LoopbackHttpServer.Silent();
        using var ok = LoopbackHttpServer.Status(200);
        using var probe = new HttpWebProbe();

        probe.Start(silent.Url, 30f);
        // Kept here because the second Start puts a new task in RequestTask.
        var abandoned = probe.RequestTask!;
        probe.Tick(0.5f);
        probe.Start(ok.Url, 5f);
        // The 0.5 s already counted belong to the old probe, so the new one gets its full limit.
        Assert.Equal(0f, probe.ElapsedSeconds);
        await FinishAsync(probe);
        Assert.Equal(WebProbeOutcome.Succeeded, probe.Result.Outcome);

        // The abandoned request is cancelled, and its late end changes nothing.
        var late = await abandoned.WaitAsync(TimeSpan.FromSeconds(30));
        // A cancelled request ends its task normally with a Timeout outcome, so awaiting it does
        // not throw.
        Assert.Equal(WebProbeOutcome.Timeout, late.Outcome);
        probe.Tick(0.016f);
        Assert.Equal(WebProbeOutcome.Succeeded, probe.Result.Outcome);
    }

    /// <summary>
    /// Blank text, text that is no address, other schemes and a bare path are all turned down the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/relative/path")]
    public void Anything_but_an_http_address_ends_at_once_as_a_connection_error(string url)
    {
        using var probe = new HttpWebProbe();
        probe.Start(url, 5f);

        // No Tick has run: Start itself sets the result.
        Assert.True(probe.IsDone);
        Assert.False(probe.IsRunning);
        Assert.Null(probe.RequestTask);
        Assert.Equal(WebProbeOutcome.ConnectionError, probe.Result.Outcome);
    }
}
