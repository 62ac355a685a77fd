using Ambervale.Engine.Core;

namespace Ambervale.Engine.Services;

/// <summary>
/// The desktop connectivity probe: a real HTTP GET on a background task through one shared
/// <see cref="HttpClient"/>. Only http and https addresses are accepted and redirects are not
/// followed (any answer already proves the network is there). Nothing here blocks: the frame loop
/// calls <see cref="Tick"/>, which picks up a finished request and applies the timeout in real time.
/// The address comes from the caller's settings, and the user agent from the product it probes for;
/// none is built in.
/// </summary>
public sealed class HttpWebProbe : IWebProbe, IDisposable
{
    /// <summary>Time allowed when the caller gives none (zero, negative or not a number).</summary>
    public const float DefaultTimeoutSeconds = 10f;

    private static readonly HttpClient SharedClient = CreateClient();

    private readonly string? _userAgent;
    private CancellationTokenSource? _cancel;
    private Task<WebProbeResult>? _request;
    private float _timeout;

    /// <param name="product">The product whose requests these are ("NAME-probe/1.0"); none sends no user agent.</param>
    public HttpWebProbe(ProductIdentity? product = null)
    {
        _userAgent = product is null ? null : product.Name + "-probe/1.0";
    }

    public bool IsRunning => _request is not null;
    public bool IsDone { get; private set; }
    public WebProbeResult Result { get; private set; }
    public float ElapsedSeconds { get; private set; }

    /// <summary>The running request, for tests that wait on the request itself rather than on time.</summary>
    internal Task<WebProbeResult>? RequestTask => _request;

    /// <summary>The address of the latest probe, as given.</summary>
    public string? Url { get; private set; }

    public void Start(string url, float timeoutSeconds)
    {
        Abandon();
        Url = url;
        IsDone = false;
        Result = WebProbeResult.None;
        ElapsedSeconds = 0f;
        _timeout = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? timeoutSeconds : DefaultTimeoutSeconds;

        if (!TryParseAddress(url, out var uri))
        {
            Finish(new WebProbeResult(WebProbeOutcome.ConnectionError, 0, "not an http or https address"));
            return;
        }

        var cancel = new CancellationTokenSource();
        // A backstop for a probe nobody ticks any more, so the request does not linger.
        cancel.CancelAfter(TimeSpan.FromSeconds(_timeout * 2f + 1f));
        _cancel = cancel;
        string? userAgent = _userAgent;
        _request = Task.Run(() => RunAsync(uri, userAgent, cancel));
    }

    public void Tick(float realDeltaSeconds)
    {
        var request = _request;
        if (request is null) return;
        if (float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f) ElapsedSeconds += realDeltaSeconds;

        if (request.IsCompleted)
        {
            Finish(request.IsCompletedSuccessfully
                ? request.Result
                : new WebProbeResult(WebProbeOutcome.ConnectionError, 0, request.Exception?.GetBaseException().Message));
        }
        else if (ElapsedSeconds >= _timeout)
        {
            Abandon();
            Finish(new WebProbeResult(WebProbeOutcome.Timeout, 0, "no answer within " + _timeout.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s"));
        }
    }

    /// <summary>Abandons a running probe; its result, if it still comes, is ignored.</summary>
    public void Dispose() => Abandon();

    /// <summary>True for an absolute http or https address.</summary>
    public static bool TryParseAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    private void Finish(WebProbeResult result)
    {
        _request = null;
        _cancel = null;
        Result = result;
        IsDone = true;
    }

    private void Abandon()
    {
        var cancel = _cancel;
        _cancel = null;
        _request = null;
        if (cancel is null) return;
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The request already ended and released it.
        }
    }

    private static async Task<WebProbeResult> RunAsync(Uri uri, string? userAgent, CancellationTokenSource cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (userAgent is not null) request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
            // A fresh connection each time: a pooled one could outlive the network it proves.
            request.Headers.ConnectionClose = true;
            using var response = await SharedClient
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
                .ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return new WebProbeResult(status >= 400 ? WebProbeOutcome.HttpError : WebProbeOutcome.Succeeded, status);
        }
        catch (OperationCanceledException)
        {
            return new WebProbeResult(WebProbeOutcome.Timeout, 0, "cancelled");
        }
        catch (HttpRequestException e)
        {
            return new WebProbeResult(Classify(e.HttpRequestError), 0, e.Message);
        }
        catch (Exception e)
        {
            return new WebProbeResult(WebProbeOutcome.ConnectionError, 0, e.Message);
        }
        finally
        {
            cancel.Dispose();
        }
    }

    private static WebProbeOutcome Classify(HttpRequestError error) => error switch
    {
        // A server answered, but not with HTTP we understand: the network itself works.
        HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError
            or HttpRequestError.VersionNegotiationError or HttpRequestError.ConfigurationLimitExceeded => WebProbeOutcome.DataError,
        _ => WebProbeOutcome.ConnectionError,
    };

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
            UseCookies = false,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
