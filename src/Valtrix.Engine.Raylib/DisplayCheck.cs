namespace Valtrix.Engine.Raylib;

/// <summary>
/// Opening a window without an X or Wayland display kills the process inside the native
/// library (no exception), so the host asks first and fails with a message instead.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string message)
    {
        message = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        message = "No display: DISPLAY is not set, so no window can open. Run with --headless, or start a virtual screen "
                  + "(for example: xvfb-run -a -s \"-screen 0 1280x720x24\" Valtrix).";
        return false;
    }
}
