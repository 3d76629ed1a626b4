namespace Valtrix.Utilities.Storage;

public enum WebResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>One running GET request, polled once per frame from the main thread.</summary>
public interface IWebGetRequest
{
    bool IsDone { get; }
    /// <summary>Download progress 0 to 1.</summary>
    float Progress { get; }
    WebResult Result { get; }
    string Error { get; }
    byte[] Body { get; }
}

/// <summary>Starts GET requests; tests replace it with a scripted one.</summary>
public interface IWebGetter
{
    IWebGetRequest Get(Uri url);
}
