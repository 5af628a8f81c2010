using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Raylib.Audio;

/// <summary>
/// ALSA prints every failed lookup of a device on standard error through its own error handler:
/// on a machine without a sound card, some 35 lines while the audio library tries its backends in
/// turn. While the device opens, the handler is one that drops them; the engine's own one line
/// says what came of it.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    private static readonly delegate* unmanaged[Cdecl]<nint, int> SetHandler = FindSetHandler();

    /// <summary>Runs <paramref name="open"/> with ALSA's error output dropped, then puts the default handler back.</summary>
    public static T Silenced<T>(Func<T> open)
    {
        if (SetHandler == null)
        {
            return open();
        }

        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> drop = &Drop;
        _ = SetHandler((nint)drop);
        try
        {
            return open();
        }
        finally
        {
            // Null restores ALSA's own handler for whatever happens once a device is open.
            _ = SetHandler(0);
        }
    }

    private static delegate* unmanaged[Cdecl]<nint, int> FindSetHandler()
    {
        // The audio library loads ALSA by this name on demand; loading it here gives the same copy.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)
            ? (delegate* unmanaged[Cdecl]<nint, int>)set
            : null;
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...): the fixed arguments
    // arrive as they would for any C function and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
