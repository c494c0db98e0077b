
namespace Tovrin.Engine;

/// <summary>The outcome of one request. <see cref="Error"/> is set when there was no usable HTTP answer.</summary>
public sealed record HttpResult(int StatusCode, string Text, string? Error)
{
    public bool IsSuccess => Error == null && StatusCode is >= 200 and < 300;
}

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }

/// <summary>
/// HTTP GET and form POST. Requests run in the background; the callback always runs on the
/// main thread in a later frame, once, with either the answer or an error (time-out included).
/// </summary>
public static class Http
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>What the game believes about the network; hosts and tests may change it.</summary>
    public static NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;

    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Answers longer than this are refused (an error result), so a broken server cannot flood memory.</summary>
    public static int MaxAnswerBytes { get; set; } = 1 << 20;

    /// <summary>Requests sent and not yet handed back.</summary>
    public static int InFlight => _inFlight;
    private static int _inFlight;

    public static void Get(string url, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), onDone, timeout);

    public static void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult> onDone,
        TimeSpan? timeout = null)
    {
        var copy = fields.ToList();
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(copy) }, onDone, timeout);
    }

    /// <summary>The body as UTF-8 text, or null when it is longer than <see cref="MaxAnswerBytes"/>.</summary>
    private static async Task<string?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Send(Func<HttpRequestMessage> makeRequest, Action<HttpResult> onDone, TimeSpan? timeout)
    {
        Interlocked.Increment(ref _inFlight);
        var limit = timeout ?? DefaultTimeout;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            using var cts = new CancellationTokenSource(limit);
            try
            {
                using var request = makeRequest();
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                    .ConfigureAwait(false);
                var text = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
                result = text == null
                    ? new HttpResult((int)response.StatusCode, "", "answer larger than " + MaxAnswerBytes + " bytes")
                    : new HttpResult((int)response.StatusCode, text, null);
            }
            catch (OperationCanceledException) { result = new HttpResult(0, "", "timeout"); }
            catch (HttpRequestException e) { result = new HttpResult(0, "", e.Message); }
            catch (UriFormatException e) { result = new HttpResult(0, "", e.Message); }
            catch (InvalidOperationException e) { result = new HttpResult(0, "", e.Message); }
            MainThread.Post(() =>
            {
                Interlocked.Decrement(ref _inFlight);
                onDone(result);
            });
        });
    }
}
