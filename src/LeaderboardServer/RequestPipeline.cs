/*
 * Takes one request from arrival to written answer. Both Serve overloads meet in the asynchronous
 * one, which passes an Answer value along: FaultAnswer, ReadForm or the handler supplies it, and
 * Write alone puts it on the response. A step that already has its answer writes it and returns,
 * so later steps do not run. The class changes no fields of its own; counts and armed faults live
 * in the objects passed to it.
 */
using System.Text;
using Tovrin.LeaderboardServer.Protocol;
using Tovrin.LeaderboardServer.Testing;

namespace Tovrin.LeaderboardServer;

/// <summary>
/// The common steps of every protocol request: count it, apply an armed test fault, read the
/// form within its limits, run the handler and write its answer. Bad input becomes a refusal;
/// only a real fault inside a handler becomes HTTP 500. Form contents (the device id among
/// them) are never logged.
/// </summary>
internal sealed class RequestPipeline(FaultTable faults, RequestCounter requests, ILogger log)
{
    private const string GarbagePage =
        "<html><head><title>Sign in</title></head><body><p>Please sign in to use this network.</p></body></html>";

    /// <summary>
    /// The handler runs inside the lambda, so an exception it throws surfaces within the other
    /// overload's try block and is answered like an asynchronous failure.
    /// </summary>
    public Task Serve(HttpContext ctx, string path, Func<FormFields, Answer> handler, bool listPath = false) =>
        Serve(ctx, path, form => Task.FromResult(handler(form)), listPath);

    public async Task Serve(HttpContext ctx, string path, Func<FormFields, Task<Answer>> handler, bool listPath = false)
    {
        requests.Add(path);
        // Taken before the form is read, so a request answered with a fault never reaches its
        // handler and changes nothing there.
        var fault = faults.Take(path);
        if (fault == FaultKind.Hang)
        {
            await faults.HangAsync(ctx.RequestAborted).ConfigureAwait(false);
            // A hang that ends while the client is still connected falls through, and the request
            // is then served normally.
            if (ctx.RequestAborted.IsCancellationRequested) return;
        }
        else if (fault != null)
        {
            await Write(ctx, FaultAnswer(fault.Value)).ConfigureAwait(false);
            return;
        }

        var (form, refusal) = await ReadForm(ctx).ConfigureAwait(false);
        if (refusal != null)
        {
            await Write(ctx, refusal).ConfigureAwait(false);
            return;
        }

        Answer answer;
        try
        {
            // Repeated fields are refused here for all handlers, so none has to choose between two
            // values.
            answer = form.HasRepeatedField ? Answer.Refused("a field was sent more than once") : await handler(form).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError("Request to {Path} failed: {Error}", path, e.GetType().Name + ": " + e.Message);
            answer = Answer.Fault(listPath);
        }
        await Write(ctx, answer).ConfigureAwait(false);
    }

    private static async Task<(FormFields Form, Answer? Refusal)> ReadForm(HttpContext ctx)
    {
        var request = ctx.Request;
        if (!HttpMethods.IsPost(request.Method)) return (FormFields.None, null);
        // A POST with neither a form type nor a stated length above 0 counts as an empty form,
        // leaving the handler to judge the missing fields. With Content-Length 12 and text/plain
        // it goes on to the refusal below.
        if (request.ContentLength is null or 0 && !request.HasFormContentType) return (FormFields.None, null);
        if (!request.HasFormContentType) return (FormFields.None, Answer.Refused("expected an HTML form"));
        // BadHttpRequestException derives from IOException, so its catch has to come first.
        // Cancellation is not caught and leaves Serve.
        try
        {
            var form = await request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            return (new FormFields(form), null);
        }
        catch (InvalidDataException) { return (FormFields.None, Answer.Refused("form is too large or malformed")); }
        catch (BadHttpRequestException) { return (FormFields.None, Answer.Refused("request is too large or malformed")); }
        catch (IOException) { return (FormFields.None, Answer.Refused("request body could not be read")); }
    }

    /// <summary>
    /// Hang has no answer here because Serve deals with it earlier; a new kind needs an arm, or the
    /// throw escapes Serve's try block.
    /// </summary>
    private static Answer FaultAnswer(FaultKind fault) => fault switch
    {
        FaultKind.ServerError => new Answer(500, "<html><body><h1>500 Internal Server Error</h1></body></html>", "text/html"),
        FaultKind.EmptyBody => new Answer(200, "", Answer.Text),
        FaultKind.Garbage => new Answer(200, GarbagePage, "text/html"),
        FaultKind.TruncatedName => new Answer(200, "nick =>", Answer.Text),
        FaultKind.NonIntegerTime => new Answer(200, "1514764800.5 seconds", Answer.Text),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    private static async Task Write(HttpContext ctx, Answer answer)
    {
        if (ctx.RequestAborted.IsCancellationRequested) return;
        ctx.Response.StatusCode = answer.StatusCode;
        ctx.Response.ContentType = answer.ContentType;
        ctx.Response.Headers.CacheControl = "no-store";
        try
        {
            // With its length told, an answer goes out in one piece, not as a chunk followed by an end marker.
            if (answer.Utf8Parts is { } parts) await WriteBytes(ctx.Response, parts, ctx.RequestAborted).ConfigureAwait(false);
            else
            {
                // Counts bytes, not characters: "é" is one character but two bytes.
                ctx.Response.ContentLength = Encoding.UTF8.GetByteCount(answer.Body);
                await ctx.Response.WriteAsync(answer.Body, ctx.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    /// <summary>Copies the parts into the response in one piece and sends it.</summary>
    private static async Task WriteBytes(HttpResponse response, ReadOnlyMemory<byte>[] parts, CancellationToken aborted)
    {
        var length = 0;
        foreach (var part in parts) length += part.Length;
        response.ContentLength = length;
        var writer = response.BodyWriter;
        // The span may be longer than asked for, so Advance commits exactly the summed length.
        // Parts of 10, 40 and 1 bytes fill 51.
        var span = writer.GetSpan(length);
        foreach (var part in parts)
        {
            part.Span.CopyTo(span);
            span = span[part.Length..];
        }
        writer.Advance(length);
        await writer.FlushAsync(aborted).ConfigureAwait(false);
    }
}
