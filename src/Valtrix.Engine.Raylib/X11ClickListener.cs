using System.Runtime.InteropServices;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Mouse presses as the X server saw them, one by one. The window layer keeps only the button
/// state per poll, so a click whose press and release both land between two polls (a touchpad
/// tap, a scripted click) never shows there. The X input extension's raw button events are
/// queued on our own connection instead, so none is lost however long a frame takes. Only
/// under X11 with the input extension; anywhere else it stays off and the poll state is all
/// there is.
/// </summary>
internal sealed unsafe class X11ClickListener : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    // XEvent is a 24-long union; the generic cookie and the raw event fields are read at their C offsets.
    private const int XEventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEvType = 36, RawDetail = 56;

    private IntPtr _display;
    private readonly IntPtr _event;
    private readonly int _opcode;

    private X11ClickListener(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>A listener on the display the window is on, or null where raw X input is not available.</summary>
    public static X11ClickListener? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] = (byte)(1 << (XIRawButtonPress & 7));
            var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), ref m, 1);
            XFlush(d);
            return new X11ClickListener(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Marks every mouse button pressed since the last call (X buttons 1, 3, 2 are left, right, middle).</summary>
    public void Collect(bool[] pressed)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            byte* e = (byte*)_event;
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode || *(int*)(e + CookieEvType) != XIRawButtonPress) continue;
            if (!XGetEventData(_display, _event)) continue;
            byte* data = *(byte**)(e + 48);
            int button = *(int*)(data + RawDetail);
            XFreeEventData(_display, _event);
            int engine = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (engine >= 0 && engine < pressed.Length) pressed[engine] = true;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
