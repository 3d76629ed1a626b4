/*
 * Runs each GET as a task of its own and exposes it as an object that a frame loop can poll. Get
 * creates a Request and starts RunAsync, which puts one deadline over FetchAsync; that walks the
 * redirect chain and hands the last response to ReadBodyAsync. The task writes the outcome and the
 * poller reads it, so Result, Error and Body are to be read only after IsDone turns true.
 * Exceptions from the fetch become a Result and an Error text instead of reaching the caller.
 */
using System.Net;
using System.Net.Http;

namespace Valtrix.Utilities.Storage;

/// <summary>
/// GET requests over HTTP on a background task; the routine that started one polls it. Every
/// request ends, as a success, a refusal or a failure, within <see cref="TotalTimeout"/>, and
/// redirects are followed only to http and https addresses.
/// </summary>
public sealed class HttpWebGetter : IWebGetter
{
    /// <summary>Largest body accepted; a bigger download fails instead of filling memory.</summary>
    public const long MaxBodyBytes = 256L * 1024 * 1024;
    public const int MaxRedirects = 10;
    public static readonly TimeSpan DefaultTotalTimeout = TimeSpan.FromSeconds(60);

    // Redirects are followed here, not by the handler, so each new address is checked first.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        // The client is shared and its own timeout would stop counting once the headers arrive, so
        // the limit comes from the deadline token of each request, which covers the body too.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public HttpWebGetter(TimeSpan? totalTimeout = null) => TotalTimeout = totalTimeout ?? DefaultTotalTimeout;

    /// <summary>From the start of the request to the last body byte, redirects included.</summary>
    public TimeSpan TotalTimeout { get; }

    public IWebGetRequest Get(Uri url)
    {
        var request = new Request();
        // Not awaited: the caller learns of the end by polling the returned request.
        _ = request.RunAsync(url, TotalTimeout);
        return request;
    }

    private sealed class Request : IWebGetRequest
    {
        /// <summary>
        /// Volatile because Result, Error and Body are plain properties: they are written before
        /// this flag, so a thread that sees true also sees their final values.
        /// </summary>
        private volatile bool _done;
        private float _progress;

        public bool IsDone => _done;
        public float Progress => Volatile.Read(ref _progress);
        public WebResult Result { get; private set; } = WebResult.InProgress;
        public string Error { get; private set; } = "";
        public byte[] Body { get; private set; } = Array.Empty<byte>();

        public async Task RunAsync(Uri url, TimeSpan limit)
        {
            using var deadline = new CancellationTokenSource(limit);
            try
            {
                await FetchAsync(url, deadline.Token).ConfigureAwait(false);
            }
            catch (InvalidDataException e)
            {
                Fail(WebResult.DataProcessingError, e.Message);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                // The filter matches only when the deadline has fired; any other cancellation
                // falls to the general handler below.
                Fail(WebResult.ConnectionError, $"The request took longer than {limit.TotalSeconds:0.#} s.");
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request ends: a routine polls for it every frame.
                Fail(WebResult.ConnectionError, e.Message);
            }
            finally
            {
                // Progress reaches 1 on failure too, so it means ended, not succeeded. The flag
                // must stay the last write.
                Volatile.Write(ref _progress, 1f);
                _done = true;
            }
        }

        private void Fail(WebResult result, string error)
        {
            Body = Array.Empty<byte>();
            Result = result;
            Error = error;
        }

        private async Task FetchAsync(Uri url, CancellationToken cancel)
        {
            // Leaves only by return or exception. Redirects 0 to 9 are followed; an eleventh
            // redirect arrives with the counter at 10 and throws, so one request sends at most 11
            // GETs.
            for (int redirects = 0; ; redirects++)
            {
                using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                // A redirect status without a Location header is read like a final response and
                // ends as ProtocolError.
                if (IsRedirect(response.StatusCode) && response.Headers.Location is Uri location)
                {
                    if (redirects >= MaxRedirects) throw new HttpRequestException($"More than {MaxRedirects} redirects.");
                    var next = location.IsAbsoluteUri ? location : new Uri(url, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        throw new HttpRequestException($"Refused a redirect to a {next.Scheme}: address; only http and https are followed.");
                    url = next;
                    continue;
                }
                await ReadBodyAsync(response, cancel).ConfigureAwait(false);
                return;
            }
        }

        private async Task ReadBodyAsync(HttpResponseMessage response, CancellationToken cancel)
        {
            // Null when the server sends no length. The comparison below is then false, and the
            // check inside the loop enforces the limit as bytes arrive.
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxBodyBytes) throw new InvalidDataException($"The body of {length} bytes is larger than allowed.");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                memory.Write(buffer, 0, read);
                if (memory.Length > MaxBodyBytes) throw new InvalidDataException("The body is larger than allowed.");
                // With a known length, 81920 of 163840 bytes gives 0.5; without one, progress
                // stays 0 until the request ends.
                if (length > 0) Volatile.Write(ref _progress, (float)Math.Min(1.0, memory.Length / (double)length.Value));
            }
            Body = memory.ToArray();
            // An HTTP error status keeps the body it came with, unlike the failures that go
            // through Fail.
            if (response.IsSuccessStatusCode) Result = WebResult.Success;
            else
            {
                Result = WebResult.ProtocolError;
                Error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            }
        }

        private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
            or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
    }
}
