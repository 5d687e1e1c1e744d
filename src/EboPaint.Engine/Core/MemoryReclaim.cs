using System.Runtime.InteropServices;

namespace EboPaint.Engine.Core;

/// <summary>
/// Hands memory that was freed back to the system. The software GL driver keeps textures in ordinary heap
/// memory, and the C allocator holds on to what a released batch of them leaves, so without this a grid of
/// cleared thumbnails stays in the process's resident size for the rest of the run.
/// </summary>
public static partial class MemoryReclaim
{
    private static int _unavailable;

    /// <summary>Starts returning the C heap's free pages to the system on the thread pool; the task ends when it is done.</summary>
    public static Task ReturnFreedMemoryAsync()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _unavailable) != 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc (musl has no trim): its allocator returns memory its own way.
                Volatile.Write(ref _unavailable, 1);
            }
        });
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
