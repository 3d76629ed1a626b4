using System.Collections;
using System.Text;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Storage;
using Valtrix.Utilities.Imaging;

namespace Valtrix.Utilities.Storage;

/// <summary>
/// Downloads (text, pictures, video) as routines with progress, byte files under the data folder,
/// and pictures to and from PNG bytes. Only http and https addresses are fetched; short paths
/// never leave the data folder (<see cref="SafePaths"/>).
/// </summary>
public static class FileLib
{
    /// <summary>Where GET requests go; tests script it.</summary>
    public static IWebGetter WebGetter { get; set; } = new HttpWebGetter();

    // Downloads.

    public static RoutineHandle DownloadText(Behaviour runner, string url, Action<bool, string?>? onComplete, Action<float>? onProgress = null)
        => runner.StartRoutine(DownloadTextIE(url, onComplete, onProgress));

    public static RoutineHandle DownloadTexture(Behaviour runner, string imageURL, Action<bool, ImageSprite?>? onComplete, Action<float>? onProgress = null)
        => runner.StartRoutine(DownloadTextureIE(imageURL, onComplete, onProgress));

    public static RoutineHandle DownloadAndSaveVideo(Behaviour runner, string videoURL, string shortPath, Action<bool, string?>? onComplete,
        Action<float>? onProgress = null)
        => runner.StartRoutine(DownloadAndSaveVideoIE(videoURL, shortPath, onComplete, onProgress));

    public static IEnumerator DownloadTextIE(string url, Action<bool, string?>? onComplete, Action<float>? onProgress = null)
    {
        var request = Start(url);
        if (request == null)
        {
            onComplete?.Invoke(false, null);
            yield break;
        }
        yield return Poll(request, onProgress);
        if (request.Result == WebResult.Success)
        {
            onComplete?.Invoke(true, Encoding.UTF8.GetString(request.Body));
        }
        else
        {
            DebugLog.Log("Error: " + request.Error);
            onComplete?.Invoke(false, null);
        }
    }

    public static IEnumerator DownloadTextureIE(string imageURL, Action<bool, ImageSprite?>? onComplete, Action<float>? onProgress = null)
    {
        var request = Start(imageURL);
        if (request == null)
        {
            onComplete?.Invoke(false, null);
            yield break;
        }
        yield return Poll(request, onProgress);
        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            DebugLog.Log("Error: " + request.Error);
            onComplete?.Invoke(false, null);
            yield break;
        }
        ImageSprite? sprite;
        try
        {
            sprite = ConvertBytesToSprite(request.Body);
        }
        catch (InvalidDataException e)
        {
            // A body that is not a picture is a failed download, not an empty picture.
            DebugLog.Log("Error: " + e.Message);
            sprite = null;
        }
        onComplete?.Invoke(sprite != null, sprite);
    }

    public static IEnumerator DownloadAndSaveVideoIE(string videoURL, string shortPath, Action<bool, string?>? onComplete,
        Action<float>? onProgress = null)
    {
        string fullPath;
        try
        {
            fullPath = ConvertShortPathToFullPath(shortPath);
        }
        catch (IOException e)
        {
            DebugLog.LogError("Error: " + e.Message);
            onComplete?.Invoke(false, null);
            yield break;
        }
        var request = Start(videoURL);
        if (request == null)
        {
            onComplete?.Invoke(false, null);
            yield break;
        }
        yield return Poll(request, onProgress);
        // A body refused while downloading (a data error) has no bytes; saving it would report an empty video as saved.
        if (request.Result != WebResult.Success)
        {
            DebugLog.Log("Error: " + request.Error);
            onComplete?.Invoke(false, null);
            yield break;
        }
        var write = SaveFileOnDiskAsync(shortPath, request.Body);
        while (!write.IsCompleted) yield return null;
        if (!write.IsCompletedSuccessfully)
        {
            // A file that was not written must not be reported as saved.
            DebugLog.LogError("Error: " + (write.Exception?.GetBaseException().Message ?? "the write was cancelled"));
            onComplete?.Invoke(false, null);
            yield break;
        }
        onComplete?.Invoke(true, fullPath);
    }

    /// <summary>Reports the request's progress every frame until it is done (runs nested in the caller's routine).</summary>
    private static IEnumerator Poll(IWebGetRequest request, Action<float>? onProgress)
    {
        while (!request.IsDone)
        {
            onProgress?.Invoke(request.Progress);
            yield return null;
        }
    }

    /// <summary>Starts a GET for an http or https address; anything else is refused and logged.</summary>
    private static IWebGetRequest? Start(string url)
    {
        if (!IsAllowedUrl(url, out var uri))
        {
            DebugLog.Log("Error: refused to download '" + url + "': only http and https addresses are fetched");
            return null;
        }
        return WebGetter.Get(uri!);
    }

    public static bool IsAllowedUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    // Files.

    /// <summary>The data folder, "/", and the short path; throws <see cref="UnsafePathException"/> for a path that leaves the folder.</summary>
    public static string ConvertShortPathToFullPath(string shortPath) => SafePaths.Resolve(shortPath);

    /// <summary>Creates or overwrites the file; written beside it first, so a crash leaves the old file whole.</summary>
    public static void SaveFileOnDisk(string shortPath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = ConvertShortPathToFullPath(shortPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.RemoveLeftovers(full);
        AtomicFile.Write(full, bytes);
        CheckStillInside(shortPath, full);
    }

    public static async Task SaveFileOnDiskAsync(string shortPath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = ConvertShortPathToFullPath(shortPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.RemoveLeftovers(full);
        await AtomicFile.WriteAsync(full, bytes).ConfigureAwait(false);
        CheckStillInside(shortPath, full);
    }

    /// <summary>A folder on the path swapped for a link while the file was written is reported, not taken for a save.</summary>
    private static void CheckStillInside(string shortPath, string full)
    {
        if (ConvertShortPathToFullPath(shortPath) != full)
            throw new UnsafePathException(shortPath, "it changed to lead elsewhere while the file was written");
    }

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    public static byte[]? LoadFileOnDisk(string shortPath)
    {
        var full = ConvertShortPathToFullPath(shortPath);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>A task reading the file, or no task at all when the file does not exist.</summary>
    public static Task<byte[]>? LoadFileOnDiskAsync(string shortPath)
    {
        var full = ConvertShortPathToFullPath(shortPath);
        return File.Exists(full) ? File.ReadAllBytesAsync(full) : null;
    }

    // Pictures.

    public static byte[] ConvertSpriteToBytes(ImageSprite image) => image.Texture.EncodeToPng();

    /// <summary>A picture over the whole decoded texture, pivot at the lower-left corner.</summary>
    public static ImageSprite ConvertBytesToSprite(byte[] bytes)
    {
        var texture = new ImageTexture(2, 2) { Filter = TextureFilter.Trilinear };
        texture.LoadImage(bytes);
        return ImageSprite.Whole(texture);
    }
}
