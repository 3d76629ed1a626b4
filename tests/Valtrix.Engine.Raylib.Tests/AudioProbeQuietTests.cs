using System.Runtime.InteropServices;
using Xunit;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>Probing for a sound device on a machine without one prints nothing of its own.</summary>
public class AudioProbeQuietTests
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc")] private static extern int fflush(nint stream);

    /// <summary>Runs <paramref name="act"/> with the process's stdout and stderr sent to a file, and returns what landed there.</summary>
    private static string CaptureNativeOutput(Action act)
    {
        using var tmp = new Valtrix.TestKit.TempFolder();
        string path = tmp.File("out.txt");
        int savedOut = dup(1), savedErr = dup(2);
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
        {
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            dup2(fd, 1);
            dup2(fd, 2);
            try { act(); }
            finally
            {
                fflush(0); // C's buffered stdout must reach the file before it is put back
                dup2(savedOut, 1);
                dup2(savedErr, 2);
                close(savedOut);
                close(savedErr);
            }
        }
        return File.ReadAllText(path);
    }

    [Fact]
    public void Without_a_sound_device_the_probe_prints_no_audio_or_alsa_lines()
    {
        if (!OperatingSystem.IsLinux()) return;
        RaylibAudioBackend? backend = null;
        string printed = CaptureNativeOutput(() => backend = RaylibAudioBackend.TryCreate());
        if (backend != null)
        {
            // A real device here: nothing to check about the missing-device noise.
            backend.Dispose();
            return;
        }
        Assert.DoesNotContain("ALSA lib", printed);
        Assert.DoesNotContain("AUDIO:", printed);
    }
}
