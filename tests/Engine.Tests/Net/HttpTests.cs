/*
 * Runs a small HTTP server on a loopback port for each test and sends it requests through Http.
 * The constructor starts Serve in the background, which answers one request at a time and picks
 * its behaviour from the path. Answers are delivered by MainThread.RunPending, so a test must run
 * that queue itself, usually through Pump. Http.MaxAnswerBytes is shared static state that one
 * test changes and Dispose sets back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovrin.EngineTests.Net;

/// <summary>Requests against a tiny server on loopback: answers come back on the main-thread queue only.</summary>
public sealed class HttpTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly CancellationTokenSource _stop = new();

    public HttpTests()
    {
        var port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Cancelling first ends a waiting "/hang" delay; closing the listener then makes the
        // pending GetContextAsync throw, which ends Serve.
        _stop.Cancel();
        _listener.Close();
        Http.MaxAnswerBytes = 1 << 20;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. Once the listener stops, nothing listens
        // there, which the refused-connection test relies on.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = context.Request.Url!.AbsolutePath;
            if (path == "/hang")
            {
                try { await Task.Delay(5000, _stop.Token); } catch (OperationCanceledException) { }
                try { context.Response.Abort(); } catch (Exception) { }
                continue;
            }
            var body = path switch
            {
                "/big" => new string('x', 64 * 1024),
                "/echo" => await new StreamReader(context.Request.InputStream).ReadToEndAsync(),
                _ => "hello",
            };
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    /// <summary>
    /// Sends a request, then runs the main-thread queue every 5 ms until the callback has set the
    /// result. The 10 second deadline turns a lost answer into a failure instead of an endless
    /// wait.
    /// </summary>
    private static HttpResult Pump(Action<Action<HttpResult>> send)
    {
        HttpResult? result = null;
        send(r => result = r);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (result == null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            MainThread.RunPending();
        }
        return result ?? throw new TimeoutException("no answer was handed back");
    }

    [Fact]
    public void An_answer_arrives_only_when_the_main_thread_runs_its_queue()
    {
        HttpResult? result = null;
        Http.Get(_base + "hi", r => result = r);
        Thread.Sleep(300);
        Assert.Null(result); // finished in the background, but not handed over yet
        MainThread.RunPending();
        Assert.NotNull(result);
        Assert.True(result!.IsSuccess);
        Assert.Equal("hello", result.Text);
    }

    [Fact]
    public void A_form_post_sends_its_fields_encoded()
    {
        var result = Pump(done => Http.PostForm(_base + "echo",
            new Dictionary<string, string> { ["name"] = "a&b=c", ["n"] = "1" }, done));
        Assert.Equal("name=a%26b%3Dc&n=1", result.Text);
    }

    [Theory]
    [InlineData("big", 1024, "larger than")]
    [InlineData("hang", 1 << 20, "timeout")]
    public void Oversized_or_missing_answers_are_errors_not_floods_or_hangs(string path, int limit, string error)
    {
        // For "big", 64 * 1024 = 65536 bytes exceed the limit of 1024. For "hang", the 300 ms
        // timeout expires long before the server's 5 second delay.
        Http.MaxAnswerBytes = limit;
        var result = Pump(done => Http.Get(_base + path, done, TimeSpan.FromMilliseconds(300)));
        Assert.False(result.IsSuccess);
        Assert.Contains(error, result.Error);
    }

    [Fact]
    public void A_refused_connection_is_an_error_result()
    {
        var result = Pump(done => Http.Get($"http://127.0.0.1:{FreePort()}/", done, TimeSpan.FromSeconds(3)));
        Assert.False(result.IsSuccess);
        Assert.NotNull(result.Error);
    }
}
