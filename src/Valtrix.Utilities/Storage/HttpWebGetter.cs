using System.Net.Http;

namespace Valtrix.Utilities.Storage;

/// <summary>GET requests over HTTP on a background task; the routine that started one polls it.</summary>
public sealed class HttpWebGetter : IWebGetter
{
    /// <summary>Largest body accepted; a bigger download fails instead of filling memory.</summary>
    public const long MaxBodyBytes = 256L * 1024 * 1024;

    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(60) };

    public IWebGetRequest Get(Uri url)
    {
        var request = new Request();
        _ = request.RunAsync(url);
        return request;
    }

    private sealed class Request : IWebGetRequest
    {
        private volatile bool _done;
        private float _progress;

        public bool IsDone => _done;
        public float Progress => Volatile.Read(ref _progress);
        public WebResult Result { get; private set; } = WebResult.InProgress;
        public string Error { get; private set; } = "";
        public byte[] Body { get; private set; } = Array.Empty<byte>();

        public async Task RunAsync(Uri url)
        {
            try
            {
                using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                long? length = response.Content.Headers.ContentLength;
                if (length > MaxBodyBytes) throw new InvalidDataException($"The body of {length} bytes is larger than allowed.");
                await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                using var memory = new MemoryStream();
                var buffer = new byte[81920];
                int read;
                while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                {
                    memory.Write(buffer, 0, read);
                    if (memory.Length > MaxBodyBytes) throw new InvalidDataException("The body is larger than allowed.");
                    if (length > 0) Volatile.Write(ref _progress, (float)Math.Min(1.0, memory.Length / (double)length.Value));
                }
                Body = memory.ToArray();
                if (response.IsSuccessStatusCode) Result = WebResult.Success;
                else
                {
                    Result = WebResult.ProtocolError;
                    Error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                }
            }
            catch (InvalidDataException e)
            {
                Result = WebResult.DataProcessingError;
                Error = e.Message;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Result = WebResult.ConnectionError;
                Error = e.Message;
            }
            Volatile.Write(ref _progress, 1f);
            _done = true;
        }
    }
}
