using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tovrin.LeaderboardServer.Protocol;

/// <summary>Builds the small JSON texts of the protocol with the member order the game expects.</summary>
internal static class JsonText
{
    // Answers are served as application/json and never embedded in HTML, so quotes inside the
    // nested "i" record can stay a readable \" and names keep their letters.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(Action<Utf8JsonWriter> write) => System.Text.Encoding.UTF8.GetString(WriteUtf8(write));

    /// <summary>The same text as <see cref="Write"/>, as the UTF-8 bytes an answer is sent in.</summary>
    public static byte[] WriteUtf8(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options)) write(w);
        return buffer.WrittenSpan.ToArray();
    }
}
