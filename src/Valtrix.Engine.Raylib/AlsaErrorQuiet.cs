using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Hushes the sound library's own error lines while the audio device is probed. With no sound
/// card it prints a dozen lines on stderr per probe; the game reports the missing device once
/// itself. Only that library's handler is swapped, and only for the probe: stderr stays as it is.
/// </summary>
internal static unsafe class AlsaErrorQuiet
{
    private static delegate* unmanaged[Cdecl]<nint, void> _setHandler;
    private static bool _looked;

    /// <summary>Runs <paramref name="probe"/> with the library's error lines dropped, where the library is present.</summary>
    public static void During(Action probe)
    {
        var set = SetHandler();
        if (set == null) { probe(); return; }
        set((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
        try { probe(); }
        finally { set(0); } // back to the library's default handler
    }

    private static delegate* unmanaged[Cdecl]<nint, void> SetHandler()
    {
        if (_looked) return _setHandler;
        _looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            _setHandler = (delegate* unmanaged[Cdecl]<nint, void>)fn;
        return _setHandler;
    }

    // The handler is variadic in C; the trailing arguments are never read, so a fixed signature is safe to receive them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
