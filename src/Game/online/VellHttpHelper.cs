using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// Performs the leaderboard's HTTP requests: a form POST when there are fields, otherwise a GET.
/// The callback runs on the main thread with the body, or with null after any failure (no
/// address, no connection, an HTTP error status, an oversized answer).
/// </summary>
public sealed class VellHttpHelper
{
    /// <summary>Answers longer than this are treated as failures; a real list is a few kilobytes.</summary>
    public const int MaxAnswerLength = 256 * 1024;

    /// <summary>
    /// The engine's own limit per request. The manager stops tracked requests after 30 seconds
    /// of real time, so this only ends requests nobody watches.
    /// </summary>
    public static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(45);

    /// <summary>The host's request helper.</summary>
    public static VellHttpHelper Instance => HostContext.Current.Services.GetOrAdd(static () => new VellHttpHelper());

    private VellHttpHelper() { }

    public HttpRequestHandle MakeRequest(string url, Action<string?> callback, IReadOnlyDictionary<string, string>? param)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var handle = new HttpRequestHandle(PathOf(url));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // No service address: answer "failed" in a later frame, like a request that could not connect.
            MainThread.Post(() => handle.Complete(null, callback));
            return handle;
        }

        void OnDone(HttpResult result) => handle.Complete(ToText(handle.Path, result), callback);

        if (param is { Count: > 0 }) Http.PostForm(url, param, OnDone, RequestLimit);
        else Http.Get(url, OnDone, RequestLimit);
        return handle;
    }

    private static string? ToText(string path, HttpResult result)
    {
        if (!result.IsSuccess)
        {
            Log.Info("Leaderboard request " + path + " failed: " +
                     (result.Error ?? "HTTP " + result.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return null;
        }
        if (result.Text.Length > MaxAnswerLength)
        {
            Log.Warning("Leaderboard answer from " + path + " is too long and is ignored.");
            return null;
        }
        return result.Text;
    }

    private static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : "(no address)";
}
