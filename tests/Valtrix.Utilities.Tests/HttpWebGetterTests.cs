/*
 * Sends real HTTP requests to a hand-written TCP server in the same process, chosen over a library
 * server so that it can stall or redirect badly. The constructor starts the listener and an accept
 * loop, which hands each connection to AnswerAsync; the request path selects the scripted reply.
 * One test polls the request object directly, the other goes through FileLib.DownloadText and a
 * stepped TestWorld. Cancelling the shared stop token in Dispose ends the loop and any reply still
 * stalling.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Valtrix.Engine.Diagnostics;
using Valtrix.TestKit;
using Valtrix.Utilities.Storage;
using Xunit;

namespace Valtrix.Utilities.Tests;

/// <summary>The real getter against a small server on the loopback address that answers as a bad network would.</summary>
public sealed class HttpWebGetterTests : IDisposable
{
    /// <summary>
    /// The total time a getter may spend on a request; the stalled replies can end only through it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(1.5);
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real one, so it can be used only
    /// after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly IWebGetter _realGetter = FileLib.WebGetter;

    public HttpWebGetterTests()
    {
        _listener.Start();
        // Not awaited: the loop runs beside the test until Dispose.
        _ = ServeAsync();
    }

    public void Dispose()
    {
        FileLib.WebGetter = _realGetter;
        // Cancelling also releases the replies that wait without end, which stopping the listener
        // would not do.
        _stop.Cancel();
        _listener.Stop();
    }

    private string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw; that is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so one stalled client does not keep later connections, such as the one
            // after a redirect, from being accepted.
            _ = AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        // Closes the connection on each way out, including when the reply is cut off by
        // cancellation.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            // "GET /ok HTTP/1.1" gives /ok as its second word; a client that closes without
            // sending anything falls back to "/" and takes the 404 branch.
            string path = (await reader.ReadLineAsync(_stop.Token))?.Split(' ')[1] ?? "/";
            // Reads the remaining headers up to the blank line that ends them, or to the end of
            // the stream.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
            async Task Send(string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
            switch (path)
            {
                case "/ok":
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello");
                    break;
                case "/to-ok":
                    await Send($"HTTP/1.1 302 Found\r\nLocation: {Url("/ok")}\r\nContent-Length: 0\r\n\r\n");
                    break;
                // Redirects to file and ftp must end as a connection error with no body.
                case "/to-file":
                    await Send("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n");
                    break;
                case "/to-ftp":
                    await Send("HTTP/1.1 301 Moved Permanently\r\nLocation: ftp://127.0.0.1/x\r\nContent-Length: 0\r\n\r\n");
                    break;
                // Redirects to itself without end, so only a limit in the getter can finish the
                // request.
                case "/loop":
                    await Send("HTTP/1.1 307 Temporary Redirect\r\nLocation: /loop\r\nContent-Length: 0\r\n\r\n");
                    break;
                case "/stall-body":
                    // Headers and a few bytes, then nothing: the connection stays open.
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nabc");
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                // Not even a status line is sent, so the limit has to cover the wait for headers
                // as well as the body.
                case "/stall-headers":
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                default:
                    await Send("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n");
                    break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>Waits, bounded well past the request's own limit, for the request to end.</summary>
    private static void WaitDone(IWebGetRequest request)
    {
        // Ten times the getter's limit, so a slow machine does not fail the test but a hanging
        // request does.
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(10);
        Assert.True(request.IsDone, "the request never ended");
    }

    [Theory]
    [InlineData("/ok", WebResult.Success, "hello")]
    [InlineData("/to-ok", WebResult.Success, "hello")]
    [InlineData("/missing", WebResult.ProtocolError, "")]
    [InlineData("/to-file", WebResult.ConnectionError, "")]
    [InlineData("/to-ftp", WebResult.ConnectionError, "")]
    [InlineData("/loop", WebResult.ConnectionError, "")]
    [InlineData("/stall-body", WebResult.ConnectionError, "")]
    [InlineData("/stall-headers", WebResult.ConnectionError, "")]
    public void Every_request_ends_within_the_total_limit(string path, WebResult expected, string body)
    {
        var request = new HttpWebGetter(Limit).Get(new Uri(Url(path)));
        WaitDone(request);
        Assert.Equal(expected, request.Result);
        // For /stall-body this demands an empty body although "abc" had arrived: a partial answer
        // is not passed on.
        Assert.Equal(body, Encoding.ASCII.GetString(request.Body));
        if (expected != WebResult.Success) Assert.NotEqual("", request.Error);
    }

    [Theory]
    [InlineData("/ok", true)]
    [InlineData("/to-file", false)]
    [InlineData("/stall-body", false)]
    public void The_download_routine_calls_back_exactly_once(string path, bool ok)
    {
        // The flag is static, so it is saved here and restored in the finally block even when an
        // assertion fails.
        bool logWas = DebugLog.Enabled;
        DebugLog.Enabled = false;
        try
        {
            FileLib.WebGetter = new HttpWebGetter(Limit);
            using var w = new TestWorld();
            var calls = new List<(bool, string?)>();
            var runner = w.Create<FrameRunner>();
            runner.InFrame(() => FileLib.DownloadText(runner, Url(path), (success, text) => calls.Add((success, text))));
            var watch = Stopwatch.StartNew();
            // The network runs in real time, so frames are stepped with short sleeps until the
            // callback comes or 15 seconds have passed.
            while (calls.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                w.Step();
                Thread.Sleep(5);
            }
            // Ten more frames give a wrong second callback the chance to show before the count is
            // checked.
            w.Step(10);
            Assert.Single(calls);
            Assert.Equal(ok, calls[0].Item1);
            if (ok) Assert.Equal("hello", calls[0].Item2);
        }
        finally
        {
            DebugLog.Enabled = logWas;
        }
    }
}
