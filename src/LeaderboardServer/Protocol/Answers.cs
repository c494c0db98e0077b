namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>One HTTP answer: status code, body and content type.</summary>
public sealed record Answer(int StatusCode, string Body, string ContentType)
{
    public const string Json = "application/json; charset=utf-8";
    public const string Text = "text/plain; charset=utf-8";

    /// <summary>A confirmed write.</summary>
    public static Answer Ok() => new(200, "{\"status\":1}", Json);

    /// <summary>
    /// The protocol's refusal: {"status":0,"msg":…}. Sent with HTTP 200 so that the game reads
    /// the message; the game treats any status other than 1 as "not done".
    /// </summary>
    public static Answer Refused(string message) => new(200, StatusJson(0, message), Json);

    /// <summary>
    /// A fault on the server's side. On the list path the game reads status 1 as a server
    /// error; elsewhere status 1 means success, so the other paths use status -1.
    /// </summary>
    public static Answer Fault(bool listPath) => new(500, StatusJson(listPath ? 1 : -1, "server error"), Json);

    public static Answer PlainText(string text) => new(200, text, Text);

    public static Answer JsonText(string json) => new(200, json, Json);

    /// <summary>A JSON answer already in UTF-8, sent as its parts one after another; <see cref="Body"/> is empty.</summary>
    public static Answer JsonBytes(ReadOnlyMemory<byte>[] parts) => new(200, "", Json) { Utf8Parts = parts };

    /// <summary>When set, the body as UTF-8 bytes in parts, sent in place of <see cref="Body"/>.</summary>
    public ReadOnlyMemory<byte>[]? Utf8Parts { get; init; }

    public static string StatusJson(int status, string message)
    {
        return Protocol.JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("status", status);
            w.WriteString("msg", message);
            w.WriteEndObject();
        });
    }
}
