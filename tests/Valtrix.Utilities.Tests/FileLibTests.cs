/*
 * Exercises FileLib's disk access, picture conversion and downloads, along with JsonTool's file
 * writing. The data folder is redirected to a temporary one for each test, and a second temporary
 * folder stands for the outside that must stay untouched. Download tests swap the static
 * FileLib.WebGetter for a scripted getter whose request object they set by hand, then step a
 * TestWorld where the routine needs frames. Dispose puts the static state back, so a test that
 * changes it leaves nothing behind for the next.
 */
using System.Text;
using Valtrix.Engine.Storage;
using Valtrix.TestKit;
using Valtrix.Utilities.Imaging;
using Valtrix.Utilities.Storage;
using Xunit;

namespace Valtrix.Utilities.Tests;

public sealed class FileLibTests : IDisposable
{
    private readonly TempFolder _outside = new();
    private readonly TempFolder _data = new();
    /// <summary>
    /// Read when the instance is built, before a test can replace the getter, so Dispose has the
    /// real one to restore.
    /// </summary>
    private readonly IWebGetter _realGetter = FileLib.WebGetter;

    // Download errors are reported through the debug log.
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an empty data
    /// folder.
    /// </summary>
    public FileLibTests()
    {
        DataPaths.Override(_data.Path);
    }

    /// <summary>
    /// Runs after a failed test too. The static settings are restored before the folders go, so
    /// that DataPaths does not point at a deleted folder.
    /// </summary>
    public void Dispose()
    {
        DataPaths.Override(null);
        FileLib.WebGetter = _realGetter;
        _data.Dispose();
        _outside.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// "a/../../escape.bin" goes down one level and up two, and "./.." ends at the parent. The
    /// empty path and "." name the folder itself rather than a file in it, and "C:/x.bin" is
    /// refused whatever the platform.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../escape.bin")]
    [InlineData("a/../../escape.bin")]
    [InlineData("./..")]
    [InlineData("")]
    [InlineData("C:/x.bin")]
    [InlineData(".")]
    public void Rooted_empty_or_climbing_short_paths_are_refused(string shortPath)
    {
        // Saving and loading must both refuse, and by exception: a null from the load would read
        // as a missing file.
        Assert.Throws<UnsafePathException>(() => FileLib.SaveFileOnDisk(shortPath, new byte[] { 1 }));
        Assert.Throws<UnsafePathException>(() => FileLib.LoadFileOnDisk(shortPath));
        Assert.Empty(Directory.GetFiles(_outside.Path));
    }

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_refused_also_when_followed_by_dot_dot()
    {
        // The data folder gets two links to the outside: "out" to an existing folder, and
        // "file-link.bin" to a file that does not exist, which a write through the link would
        // create.
        Directory.CreateDirectory(Path.Combine(_outside.Path, "deep"));
        Directory.CreateSymbolicLink(Path.Combine(_data.Path, "out"), Path.Combine(_outside.Path, "deep"));
        File.CreateSymbolicLink(Path.Combine(_data.Path, "file-link.bin"), Path.Combine(_outside.Path, "target.bin"));

        Assert.Throws<UnsafePathException>(() => FileLib.SaveFileOnDisk("out/x.bin", new byte[] { 1 }));
        // Through the link, ".." climbs from the link's target, which is outside.
        Assert.Throws<UnsafePathException>(() => FileLib.SaveFileOnDisk("out/../x.bin", new byte[] { 1 }));
        // The link's target is missing, so the refusal cannot depend on the target being there.
        Assert.Throws<UnsafePathException>(() => FileLib.SaveFileOnDisk("file-link.bin", new byte[] { 1 }));
        Assert.Throws<UnsafePathException>(() => JsonTool.SaveJson("out/settings", "{}"));
        // Searches subfolders as well, because a write through "out" would land in "deep".
        Assert.Empty(Directory.GetFiles(_outside.Path, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Links as such are allowed; what counts is where the resolved path ends.
    /// </summary>
    [Fact]
    public void A_link_that_stays_inside_the_folder_is_followed()
    {
        Directory.CreateDirectory(Path.Combine(_data.Path, "real"));
        Directory.CreateSymbolicLink(Path.Combine(_data.Path, "alias"), Path.Combine(_data.Path, "real"));
        // The byte is read back through the real folder to show that the link was followed and not
        // replaced by a folder of its own.
        FileLib.SaveFileOnDisk("alias/x.bin", new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(Path.Combine(_data.Path, "real", "x.bin")));
    }

    [Fact]
    public void Saves_create_or_overwrite_and_loads_return_the_bytes_or_none()
    {
        // The missing folders sub and dir are created by the save. The second save is shorter than
        // the first, so leftover content would show as a second byte.
        FileLib.SaveFileOnDisk("sub/dir/a.bin", new byte[] { 1, 2 });
        FileLib.SaveFileOnDisk("sub/dir/a.bin", new byte[] { 3 });
        Assert.Equal(new byte[] { 3 }, FileLib.LoadFileOnDisk("sub/dir/a.bin"));
        // ".." is accepted while the result stays inside the folder, even though sub/x does not
        // exist.
        Assert.Equal(new byte[] { 3 }, FileLib.LoadFileOnDisk("sub/x/../dir/a.bin"));
        Assert.Null(FileLib.LoadFileOnDisk("missing.bin"));
        // For a missing file the method returns null in place of a task, so callers must check
        // before they await.
        Assert.Null(FileLib.LoadFileOnDiskAsync("missing.bin"));
        Assert.Equal(Path.Combine(_data.Path, "sub", "dir", "a.bin"), FileLib.ConvertShortPathToFullPath("sub/dir/a.bin"));
    }

    [Fact]
    public async Task Asynchronous_save_and_load_round_trip()
    {
        await FileLib.SaveFileOnDiskAsync("v/clip.bin", new byte[] { 5, 6, 7 });
        // The ! is needed because the returned task itself can be null; here the file was just
        // written.
        Assert.Equal(new byte[] { 5, 6, 7 }, await FileLib.LoadFileOnDiskAsync("v/clip.bin")!);
    }

    [Fact]
    public void Json_files_are_written_under_the_folder_with_the_json_extension()
    {
        // The name is given without an extension and the cfg folder does not exist yet; the second
        // call overwrites what the first one wrote.
        JsonTool.CreateJsonFile("cfg/settings", "{\"a\":1}");
        JsonTool.SaveJson("cfg/settings", "{\"a\":2}");
        Assert.Equal("{\"a\":2}", File.ReadAllText(Path.Combine(_data.Path, "cfg", "settings.json")));
    }

    [Fact]
    public void Pictures_round_trip_through_png_bytes()
    {
        var texture = new ImageTexture(3, 2);
        // Neighbouring bytes differ, so swapped channels, pixels or rows would break the
        // comparison.
        for (int i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = (byte)(i * 11);
        var sprite = FileLib.ConvertBytesToSprite(FileLib.ConvertSpriteToBytes(ImageSprite.Whole(texture)));
        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(texture.Pixels, sprite.Texture.Pixels);
        // The sprite comes back covering the whole picture, with its pivot at 0, 0.
        Assert.Equal((0f, 0f, 3f, 2f), (sprite.PivotX, sprite.PivotY, sprite.Width, sprite.Height));
        Assert.Equal(TextureFilter.Trilinear, sprite.Texture.Filter);
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_are_refused()
    {
        // Text, a PNG cut in half and a bare JPEG header must all surface as InvalidDataException,
        // so callers have one type to catch.
        Assert.Throws<InvalidDataException>(() => FileLib.ConvertBytesToSprite(Encoding.ASCII.GetBytes("not a picture")));
        var png = FileLib.ConvertSpriteToBytes(ImageSprite.Whole(new ImageTexture(2, 2)));
        Assert.Throws<InvalidDataException>(() => FileLib.ConvertBytesToSprite(png[..(png.Length / 2)])); // cut short
        // A cut-short JPEG header, on which the decoder's JPEG reader never returned: refused unread.
        Assert.Throws<InvalidDataException>(() => FileLib.ConvertBytesToSprite(Convert.FromHexString("FFD8FFE000104A4649460001")));
    }

    /// <summary>A PNG that is only a header claiming the given size.</summary>
    private static byte[] PngHeaderOnly(uint width, uint height)
    {
        // The eight-byte PNG signature, then the IHDR chunk: its length, 13, as four big-endian
        // bytes, and its type.
        var bytes = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG stores sizes with the high byte first: 8193 becomes 0, 0, 32, 1.
        foreach (uint v in new[] { width, height }) bytes.AddRange(new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v });
        bytes.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 }); // RGBA, 8 bits; the CRC is not looked at
        return bytes.ToArray();
    }

    /// <summary>
    /// Some sizes are long on one side but small in area, while 4097 by 4097 is moderate on both
    /// sides yet holds 16,785,409 pixels. In the last case four bytes a pixel would overflow a
    /// signed 64-bit count, so the size check itself has to survive such numbers.
    /// </summary>
    [Theory]
    [InlineData(100_000u, 100_000u)]
    [InlineData(8193u, 1u)]
    [InlineData(1u, 40_000u)]
    [InlineData(4097u, 4097u)]
    [InlineData(0x7FFF_FFFFu, 0x7FFF_FFFFu)]
    public void Pictures_larger_than_allowed_are_refused_before_decoding(uint width, uint height)
    {
        // The counter covers this thread only, which is where the conversion is called.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => FileLib.ConvertBytesToSprite(PngHeaderOnly(width, height)));
        // The bound is 1 MiB; at four bytes a pixel, 4097 by 4097 would take about 67 MB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "pixels were allocated");
        Assert.True(e.Message.Contains("larger than allowed") || e.Message.Contains("damaged"), e.Message);
    }

    [Fact]
    public void A_large_but_allowed_picture_round_trips()
    {
        var texture = new ImageTexture(1024, 512);
        // i * 7 alone repeats every 256 bytes. Adding i / 4096 shifts the pattern by one for each
        // further 4096 bytes, so lost or repeated stretches show up.
        for (int i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = (byte)(i * 7 + i / 4096);
        var back = FileLib.ConvertBytesToSprite(texture.EncodeToPng()).Texture;
        Assert.Equal((1024, 512), (back.Width, back.Height));
        Assert.Equal(texture.Pixels, back.Pixels);
    }

    // Downloads.

    private sealed class ScriptedGetter : IWebGetter
    {
        /// <summary>
        /// An empty list proves that a download was refused before a request was made.
        /// </summary>
        public readonly List<Uri> Asked = new();
        /// <summary>
        /// The same object is handed out for each Get, so a test can change it between steps while
        /// the routine is polling it.
        /// </summary>
        public ScriptedRequest Next = new();
        public IWebGetRequest Get(Uri url)
        {
            Asked.Add(url);
            return Next;
        }
    }

    /// <summary>
    /// Starts out unfinished; a test either sets it up as finished beforehand or moves it along
    /// step by step.
    /// </summary>
    private sealed class ScriptedRequest : IWebGetRequest
    {
        public bool IsDone { get; set; }
        public float Progress { get; set; }
        public WebResult Result { get; set; } = WebResult.InProgress;
        public string Error { get; set; } = "";
        public byte[] Body { get; set; } = Array.Empty<byte>();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/a.txt")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Downloads_refuse_anything_but_http_and_https(string url)
    {
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        FileLib.WebGetter = getter;
        // Nullable, so a callback that never came (null) fails the assertion just as a true would.
        bool? ok = null;
        FileLib.DownloadText(w.Create<FrameRunner>(), url, (s, _) => ok = s);
        w.Step();
        Assert.False(ok);
        Assert.Empty(getter.Asked);
    }

    [Fact]
    public void Text_download_reports_progress_then_the_body()
    {
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        FileLib.WebGetter = getter;
        var progress = new List<float>();
        (bool Ok, string? Text)? result = null;
        var runner = w.Create<FrameRunner>();
        // Started within a frame, so the first progress report, 0, falls in the first step. The
        // second step reports 0.5, and the third finds the request done and hands over the body
        // without another progress value.
        runner.InFrame(() => FileLib.DownloadText(runner, "https://example.com/a.json", (ok, t) => result = (ok, t), progress.Add));
        w.Step();
        getter.Next.Progress = 0.5f;
        w.Step();
        getter.Next.Body = Encoding.UTF8.GetBytes("hello");
        getter.Next.Result = WebResult.Success;
        getter.Next.IsDone = true;
        w.Step();
        Assert.Equal((true, "hello"), result);
        Assert.Equal(new[] { 0f, 0.5f }, progress);
    }

    [Theory]
    [InlineData(WebResult.ConnectionError)]
    [InlineData(WebResult.ProtocolError)]
    [InlineData(WebResult.DataProcessingError)]
    public void Failed_text_download_reports_false_and_logs_the_error(WebResult outcome)
    {
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        // The request is already finished, so the callback arrives during DownloadText and no step
        // is needed before the assertions.
        getter.Next = new ScriptedRequest { IsDone = true, Result = outcome, Error = "boom" };
        FileLib.WebGetter = getter;
        // Drops earlier lines, so the error found below comes from this download.
        _log.Clear();
        (bool Ok, string? Text)? result = null;
        FileLib.DownloadText(w.Create<FrameRunner>(), "http://example.com/a", (ok, t) => result = (ok, t));
        Assert.Equal((false, (string?)null), result);
        Assert.Contains("Error: boom", _log.Lines);
    }

    /// <summary>The write runs on the file system's own thread; frames step while it finishes.</summary>
    private static void StepUntilWritten(TestWorld w, Func<bool> done)
    {
        // Bounded in real time because the write does not follow the world's clock. On a timeout
        // the method just returns, and the caller's assertion on the result fails.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < limit)
        {
            w.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Video_download_writes_the_body_and_reports_the_full_path()
    {
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        getter.Next = new ScriptedRequest { IsDone = true, Result = WebResult.Success, Body = new byte[] { 1, 2, 3 } };
        FileLib.WebGetter = getter;
        (bool Ok, string? Path)? result = null;
        // The caller passes a path relative to the data folder and gets the full path back through
        // the callback.
        FileLib.DownloadAndSaveVideo(w.Create<FrameRunner>(), "https://example.com/v.mp4", "videos/v.mp4", (ok, p) => result = (ok, p));
        StepUntilWritten(w, () => result != null);
        string full = Path.Combine(_data.Path, "videos", "v.mp4");
        Assert.Equal((true, full), result);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(full));
    }

    [Fact]
    public void Video_download_whose_body_was_refused_fails_and_writes_nothing()
    {
        // An over-long body ends as a data error with no bytes; saving it would report an empty file as the video.
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        getter.Next = new ScriptedRequest { IsDone = true, Result = WebResult.DataProcessingError, Error = "too big" };
        FileLib.WebGetter = getter;
        (bool Ok, string? Path)? result = null;
        FileLib.DownloadAndSaveVideo(w.Create<FrameRunner>(), "https://example.com/v.mp4", "videos/v.mp4", (ok, p) => result = (ok, p));
        // Frames are stepped here too, so a write started by mistake would have a chance to
        // appear.
        StepUntilWritten(w, () => result != null);
        Assert.Equal((false, (string?)null), result);
        Assert.False(File.Exists(Path.Combine(_data.Path, "videos", "v.mp4")));
    }

    /// <summary>
    /// The path is checked before the request is made. Unlike SaveFileOnDisk, which throws, the
    /// download reports the refusal through its callback, and does so before returning.
    /// </summary>
    [Fact]
    public void Video_download_to_a_refused_path_fails_without_fetching()
    {
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        FileLib.WebGetter = getter;
        (bool Ok, string? Path)? result = null;
        FileLib.DownloadAndSaveVideo(w.Create<FrameRunner>(), "https://example.com/v.mp4", "../v.mp4", (ok, p) => result = (ok, p));
        Assert.Equal((false, (string?)null), result);
        Assert.Empty(getter.Asked);
    }

    [Fact]
    public void Picture_download_builds_the_picture_or_fails_on_a_bad_body()
    {
        using var w = new TestWorld();
        var getter = new ScriptedGetter();
        FileLib.WebGetter = getter;
        var png = FileLib.ConvertSpriteToBytes(ImageSprite.Whole(new ImageTexture(4, 4)));
        getter.Next = new ScriptedRequest { IsDone = true, Result = WebResult.Success, Body = png };
        (bool Ok, ImageSprite? S)? result = null;
        FileLib.DownloadTexture(w.Create<FrameRunner>(), "https://example.com/p.png", (ok, s) => result = (ok, s));
        Assert.True(result!.Value.Ok);
        Assert.Equal(4, result.Value.S!.Texture.Width);

        // The request succeeds but two bytes are no picture: the decoding failure must turn into a
        // false callback and not escape as an exception.
        getter.Next = new ScriptedRequest { IsDone = true, Result = WebResult.Success, Body = new byte[] { 1, 2 } };
        FileLib.DownloadTexture(w.Create<FrameRunner>(), "https://example.com/p.png", (ok, s) => result = (ok, s));
        // The result still held true from the first download, so false also proves that the second
        // callback ran.
        Assert.False(result!.Value.Ok);
    }
}
