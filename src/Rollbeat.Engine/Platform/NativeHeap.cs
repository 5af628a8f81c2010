using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Platform;

/// <summary>
/// The C library's allocator, which the native libraries (the window library, the software
/// renderer, the audio device, SQLite) allocate from. glibc gives every thread that allocates an
/// arena of its own, up to eight per core, and keeps memory freed into each for that arena's next
/// use. The limit set here binds only the threads that have no arena yet (the runtime's own took
/// theirs before the program started, so the renderer's and the workers' threads share those), and
/// the free memory left in every arena after loading is given back to the system separately.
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

    /// <summary>
    /// Gives the pages the allocator holds free (in every arena) back to the system: the decoded
    /// pictures and the renderer's loading leave megabytes free in arenas that no thread may use
    /// again. Takes a few milliseconds: call it off the main thread once loading has settled.
    /// </summary>
    public static void GiveBackFree()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
