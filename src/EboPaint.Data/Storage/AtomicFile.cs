using System.Collections.Concurrent;

namespace EboPaint.Data;

/// <summary>
/// Crash-safe file replacement: the new content goes to a temporary file in the same folder, is flushed
/// to disk, and then renamed over the target in one step. A crash, a kill or a full disk at any moment
/// leaves the target holding either its old or its new complete content, never a mixture or nothing.
/// Every file the app writes goes through here.
/// </summary>
/// <remarks>
/// The temporary file of "name" is ".name.tmp" beside it: a fixed name, so a leftover from a crash is
/// simply overwritten by the next write of the same target (readers open the target only and never see
/// it); <see cref="CleanUpTemporaryFiles"/> sweeps leftovers of targets that are never written again.
/// Writes of one path never overlap within the process, and synchronous ones wait for the background writes of
/// <see cref="WriteInBackground"/> queued before them.
/// </remarks>
public static class AtomicFile
{
    private const string TemporaryPrefix = ".";
    private const string TemporarySuffix = ".tmp";
    private static readonly ConcurrentDictionary<string, object> PathLocks = new(StringComparer.Ordinal);

    /// <summary>Raised on a thread-pool thread when a background write fails: the target path and the failure.</summary>
    public static event Action<string, Exception>? BackgroundWriteFailed;

    /// <summary>The temporary file used while replacing <paramref name="path"/>.</summary>
    public static string TemporaryPathFor(string path)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException("The path has no folder.", nameof(path));
        return Path.Combine(folder, TemporaryPrefix + Path.GetFileName(full) + TemporarySuffix);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes into the stream it is given.
    /// On any failure the temporary file is removed, the target is left as it was, and the failure is rethrown.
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
    /// Deletes leftover temporary files (".name.tmp") in <paramref name="folder"/>; returns how many were
    /// removed. Call once at start-up, before any write. Files that resist deletion are left alone.
    /// </summary>
    public static int CleanUpTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(folder, TemporaryPrefix + "*" + TemporarySuffix))
        {
            string name = Path.GetFileName(file);
            if (name.Length <= TemporaryPrefix.Length + TemporarySuffix.Length) continue;
            if (PendingWrites.IsPending(Path.Combine(Path.GetFullPath(folder), name[1..^TemporarySuffix.Length]))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static void WriteNow(string fullPath, Action<Stream> write, bool ownerOnly)
    {
        // One writer per path at a time in this process: the temporary file's name is fixed.
        lock (PathLocks.GetOrAdd(fullPath, _ => new object()))
        {
            string temporary = TemporaryPathFor(fullPath);
            // If another process holds the temporary file, this open fails and its file is left alone.
            var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
            try
            {
                if (ownerOnly && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(file.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                using (file)
                {
                    // The writer may wrap and dispose the stream it is given; the file must stay open for the flush.
                    using (var guarded = new UnclosableStream(file)) write(guarded);
                    file.Flush(flushToDisk: true);
                }
                Replace(temporary, fullPath);
            }
            catch
            {
                TryDelete(temporary);
                throw;
            }
        }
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
