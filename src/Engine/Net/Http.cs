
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

    /// <summary>One host's view of the network and its request limits.</summary>
    private sealed class State
    {
        public NetworkReachability Reachability = NetworkReachability.ReachableViaLocalArea;
        public TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
        public int MaxAnswerBytes = 1 << 20;
        public int InFlight;
    }

    private static State S => HostContext.Current.Services.GetOrAdd<State>();

    /// <summary>What the game believes about the network; hosts and tests may change it.</summary>
    public static NetworkReachability Reachability { get => S.Reachability; set => S.Reachability = value; }

    public static TimeSpan DefaultTimeout { get => S.DefaultTimeout; set => S.DefaultTimeout = value; }

    /// <summary>Answers longer than this are refused (an error result), so a broken server cannot flood memory.</summary>
    public static int MaxAnswerBytes { get => S.MaxAnswerBytes; set => S.MaxAnswerBytes = value; }

    /// <summary>Requests sent and not yet handed back.</summary>
    public static int InFlight => Volatile.Read(ref S.InFlight);

    public static void Get(string url, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), onDone, timeout);

    public static void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult> onDone,
        TimeSpan? timeout = null)
    {
        var copy = fields.ToList();
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(copy) }, onDone, timeout);
    }

    /// <summary>The body as UTF-8 text, or null when it is longer than <see cref="MaxAnswerBytes"/>.</summary>
    private static async Task<string?> ReadLimitedAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Send(Func<HttpRequestMessage> makeRequest, Action<HttpResult> onDone, TimeSpan? timeout)
    {
        // The answer goes back to the host that asked, whichever thread finishes the request.
        var state = S;
        var queue = HostContext.Current.MainThread;
        var maxBytes = state.MaxAnswerBytes;
        Interlocked.Increment(ref state.InFlight);
        var limit = timeout ?? state.DefaultTimeout;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            using var cts = new CancellationTokenSource(limit);
            try
            {
                using var request = makeRequest();
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                    .ConfigureAwait(false);
                var text = await ReadLimitedAsync(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
                result = text == null
                    ? new HttpResult((int)response.StatusCode, "", "answer larger than " + maxBytes + " bytes")
                    : new HttpResult((int)response.StatusCode, text, null);
            }
            catch (OperationCanceledException) { result = new HttpResult(0, "", "timeout"); }
            catch (HttpRequestException e) { result = new HttpResult(0, "", e.Message); }
            catch (UriFormatException e) { result = new HttpResult(0, "", e.Message); }
            catch (InvalidOperationException e) { result = new HttpResult(0, "", e.Message); }
            queue.Post(() =>
            {
                Interlocked.Decrement(ref state.InFlight);
                onDone(result);
            });
        });
    }
}
