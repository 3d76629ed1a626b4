/*
 * Checks the log file: which messages reach it, how they are masked, how it rotates and how it
 * behaves when it cannot be opened. Tests open LogFile in a temporary folder, write through
 * DebugLog or LogFile, then read the text back. LogFile and DebugLog hold static state, so the
 * constructor turns console output off and Dispose closes the file and restores the Enabled
 * switch.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Field initialisers run before the test body, so this holds the value from before a test
    /// changes the switch.
    /// </summary>
    private readonly bool _wasEnabled = DebugLog.Enabled;

    public LogFileTests() => DebugLog.WriteToConsole = false;

    public void Dispose()
    {
        // The file is closed before the folder is disposed, since an open handle can block
        // deletion on some platforms.
        LogFile.Close();
        DebugLog.Enabled = _wasEnabled;
        _dir.Dispose();
    }

    /// <summary>
    /// Several tests call this while the log is still open, so a line must be readable from disk as
    /// soon as the logging call returns.
    /// </summary>
    private string Read() => File.ReadAllText(_dir.File("game.log"));

    [Fact]
    public void Warnings_and_errors_reach_the_file_with_the_debug_log_off_and_chatter_does_not()
    {
        LogFile.Open(_dir.File("game.log"));
        DebugLog.Enabled = false;
        DebugLog.Log("chatter");
        DebugLog.LogWarning("<color=yellow>low fuel</color>");
        DebugLog.LogError("engine stalled");
        string text = Read();
        Assert.DoesNotContain("chatter", text);
        Assert.Contains("[warn] low fuel", text);
        Assert.DoesNotContain("<color", text);
        Assert.Contains("[error] engine stalled", text);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("the exhaust fell off");
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_name_and_stack()
    {
        LogFile.Open(_dir.File("game.log"));
        DebugLog.Enabled = false;
        using var t = new TestWorld();
        // With rethrowing off, the exception must end up in the log instead of leaving Step, so
        // the test can go on to read the file.
        t.World.RethrowComponentExceptions = false;
        t.Create<Thrower>("Delivery Van");
        t.Step();
        string text = Read();
        Assert.Contains("Delivery Van", text);
        Assert.Contains("the exhaust fell off", text);
        Assert.Contains(nameof(Thrower.OnUpdate), text); // the stack
    }

    [Fact]
    public void An_unhandled_exception_is_written_with_its_stack()
    {
        LogFile.Open(_dir.File("game.log"));
        DebugLog.Enabled = false;
        // The exception is really thrown and caught, because one that was only constructed has no
        // stack trace to write.
        try { ThrowDeep(); }
        catch (InvalidOperationException e) { LogFile.WriteUnhandled(e); }
        string text = Read();
        Assert.Contains("[error] Unhandled exception: System.InvalidOperationException: the bridge is out", text);
        Assert.Contains(nameof(ThrowDeep), text);
    }

    private static void ThrowDeep() => throw new InvalidOperationException("the bridge is out");

    /// <summary>
    /// A masked value keeps its last four characters after four asterisks, so a key ending in c9e4
    /// is shown as ****c9e4. The secret must be gone in full, while the tail still lets a reader
    /// tell ids apart.
    /// </summary>
    [Theory]
    [InlineData("banner ca-app-pub-5550000000000001/1000000002 loaded", "ca-app-pub-5550000000000001/1000000002", "****0002")]
    [InlineData("unit 3b1e7f20c4a95d68 failed", "3b1e7f20c4a95d68", "****5d68")]
    [InlineData("init with key sim-2f6c0a4e91d84b7c8e35a1f0b6d2c9e4", "2f6c0a4e91d84b7c8e35a1f0b6d2c9e4", "****c9e4")]
    [InlineData("token registered-Secret-42 refused", "registered-Secret-42", "****t-42")]
    public void Unit_ids_and_keys_are_masked(string message, string secret, string shown)
    {
        // Registering matters for the last row, whose text is this very value; the other rows must
        // be masked without being registered.
        LogMask.Register("registered-Secret-42");
        LogFile.Open(_dir.File("game.log"));
        DebugLog.LogWarning(message);
        string text = Read();
        Assert.DoesNotContain(secret, text);
        Assert.Contains(shown, text);
    }

    [Fact]
    public void Ordinary_text_is_not_masked()
    {
        Assert.Equal("Scene_City 2 loaded in 1200 ms at /tmp/valtrix-data/x.json", LogMask.Mask("Scene_City 2 loaded in 1200 ms at /tmp/valtrix-data/x.json"));
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_and_keeps_a_few_old_ones()
    {
        LogFile.Open(_dir.File("game.log"), maxBytes: 4096, keep: 2);
        // Each message is 50 characters, so 400 of them make at least 20,000 bytes. That overfills
        // the current file plus two old ones of 4096 bytes each, which forces the oldest to be
        // dropped.
        for (int i = 0; i < 400; i++) DebugLog.LogWarning($"line {i:D4} " + new string('x', 40));
        // Closing first makes the length and the set of files final before they are checked.
        LogFile.Close();
        Assert.True(new FileInfo(_dir.File("game.log")).Length <= 4096);
        Assert.True(File.Exists(_dir.File("game.log.1")));
        Assert.True(File.Exists(_dir.File("game.log.2")));
        Assert.False(File.Exists(_dir.File("game.log.3")));
        Assert.Contains("line 0399", Read());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_silences_the_file_without_throwing()
    {
        // A plain file stands where the log path needs a folder, so the folder cannot be created.
        // The test passes if neither Open nor LogError throws.
        File.WriteAllText(_dir.File("blocker"), "");
        LogFile.Open(Path.Combine(_dir.File("blocker"), "logs", "game.log"));
        DebugLog.LogError("still running");
    }
}
