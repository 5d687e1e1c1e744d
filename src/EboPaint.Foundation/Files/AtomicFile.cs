using System.Collections.Concurrent;
using EboPaint.Foundation.Testing;

namespace EboPaint.Foundation.Files;

/// <summary>
/// Crash-safe file replacement: the new content goes to a temporary file of its own in the target's folder,
/// is flushed to the disk, and is then renamed over the target in one step. A crash, a kill or a full disk
/// at any moment leaves the target holding either its old or its new complete content, never a mixture or
/// nothing. Every file the app and its tools write goes through here.
/// </summary>
/// <remarks>
/// Each write has a temporary file of a unique name (see <see cref="TemporaryFiles"/>), so writers in two
/// processes never truncate each other's file; <see cref="CleanUpTemporaryFiles"/> sweeps what a crash left.
/// Writes of one path never overlap within the process, and synchronous ones wait for the background writes
/// of <see cref="WriteInBackground"/> queued before them.
/// </remarks>
public static class AtomicFile
{
    private static readonly ConcurrentDictionary<string, object> PathLocks = new(StringComparer.Ordinal);

    /// <summary>Raised on a thread-pool thread when a background write fails: the target path and the failure.</summary>
    public static event Action<string, Exception>? BackgroundWriteFailed;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes into the stream it is given.
    /// On any failure the temporary file is removed, the target is left as it was, and the failure is rethrown.
    /// The target's folder must exist.
    /// </summary>
    /// <param name="ownerOnly">Where the system has Unix permissions, make the file readable and writable by its owner only (for files holding secrets).</param>
    public static void Write(string path, Action<Stream> write, bool ownerOnly = false)
    {
        string full = Path.GetFullPath(path);
        PendingWrites.WaitFor(full);
        WriteNow(full, write, ownerOnly);
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text, bool ownerOnly = false)
    {
        byte[] bytes = TextEncodings.Utf8.GetBytes(text);
        Write(path, s => s.Write(bytes), ownerOnly);
    }

    /// <summary>
    /// Queues the replacement on a background thread and returns at once. Writes queued for one path run in
    /// call order, and later synchronous writes and reads of that path wait for them. A failure is raised
    /// through <see cref="BackgroundWriteFailed"/> and also faults the returned task, which callers may ignore.
    /// </summary>
    public static Task WriteInBackground(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        return PendingWrites.Enqueue(full, () =>
        {
            try
            {
                WriteNow(full, write, ownerOnly: false);
            }
            catch (Exception ex)
            {
                BackgroundWriteFailed?.Invoke(full, ex);
                throw;
            }
        });
    }

    /// <summary>Waits until no background write of <paramref name="path"/> is pending.</summary>
    public static void WaitForPendingWrites(string path) => PendingWrites.WaitFor(Path.GetFullPath(path));

    /// <summary>Completes when no background write of <paramref name="path"/> is pending.</summary>
    public static Task WhenPendingWritesDone(string path) => PendingWrites.WhenDone(Path.GetFullPath(path));

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in <paramref name="folder"/> (".name.….tmp");
    /// returns how many were removed. Call once at start-up. Files of writes still running in this process
    /// and files that resist deletion are left alone.
    /// </summary>
    public static int CleanUpTemporaryFiles(string folder) => TemporaryFiles.SweepLeftovers(folder);

    private static void WriteNow(string fullPath, Action<Stream> write, bool ownerOnly)
    {
        // One writer per path at a time in this process, so the last write started is the one that stays.
        lock (PathLocks.GetOrAdd(fullPath, _ => new object()))
        {
            RefusedWrites.ThrowIfRefused(fullPath);
            string temporary = TemporaryFiles.Reserve(fullPath);
            try
            {
                WriteTemporary(temporary, write, ownerOnly);
                Replace(temporary, fullPath);
            }
            catch
            {
                TemporaryFiles.TryDelete(temporary);
                throw;
            }
            finally
            {
                TemporaryFiles.Release(temporary);
            }
        }
    }

    private static void WriteTemporary(string temporary, Action<Stream> write, bool ownerOnly)
    {
        using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096);
        if (ownerOnly && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(file.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The writer may wrap and dispose the stream it is given; the file must stay open for the flush.
        using (var guarded = new UnclosableStream(file)) write(guarded);
        file.Flush(flushToDisk: true);
    }

    private static void Replace(string temporary, string target)
    {
        try
        {
            File.Move(temporary, target, overwrite: true);
        }
        catch (UnauthorizedAccessException) when (File.Exists(target) && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly))
        {
            // Where renaming over a read-only file is refused (Windows), the old file's flag must not block the save.
            File.SetAttributes(target, File.GetAttributes(target) & ~FileAttributes.ReadOnly);
            File.Move(temporary, target, overwrite: true);
        }
    }
}
