using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Platform;

/// <summary>
/// The C library's allocator, which the native libraries (the window library, the software
/// renderer, the audio device, SQLite) allocate from. glibc gives every thread that allocates an
/// arena of its own, up to eight per core, and keeps memory freed into each for that arena's next
/// use; with the renderer's threads, the picture-decoding workers and the runtime's own, that idle
/// memory was about 30 MB of the window's resident memory. One arena serves them all: none of them
/// allocates in a loop hot enough for the shared lock to show.
/// </summary>
public static class NativeHeap
{
    // glibc's mallopt parameter M_ARENA_MAX.
    private const int ArenaMax = -8;

    /// <summary>Holds the C library to one arena for the threads that have none yet; true when it took.</summary>
    public static bool KeepOneArena()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return mallopt(ArenaMax, 1) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no arenas to limit).
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
