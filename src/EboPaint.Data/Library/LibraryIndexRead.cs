using System.Diagnostics.CodeAnalysis;

namespace EboPaint.Data;

/// <summary>What reading a library index gave: the index, no index at all, or an index that cannot be read.</summary>
public sealed class LibraryIndexRead
{
    private LibraryIndexRead(string path, LibraryIndex? index, string? problem)
    {
        Path = path;
        Index = index;
        Problem = problem;
    }

    /// <summary>The index file's path.</summary>
    public string Path { get; }

    public LibraryIndex? Index { get; }

    /// <summary>Why the index that is there cannot be read, as a line for the log; null when it was read or is missing.</summary>
    public string? Problem { get; }

    [MemberNotNullWhen(true, nameof(Problem))]
    public bool IsUnreadable => Problem is not null;

    public bool IsMissing => Index is null && Problem is null;

    internal static LibraryIndexRead Of(string path, LibraryIndex index) => new(path, index, null);

    internal static LibraryIndexRead Missing(string path) => new(path, null, null);

    internal static LibraryIndexRead Unreadable(string path, string reason) => new(path, null, $"the library index {path} is unreadable: {reason}");
}
