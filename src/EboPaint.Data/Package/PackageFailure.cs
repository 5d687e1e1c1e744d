namespace EboPaint.Data;

/// <summary>Why an artwork package, or one of its documents, could not be read.</summary>
public enum PackageFailure
{
    /// <summary>A file of the package is not there.</summary>
    MissingFile,

    /// <summary>A file is there but its container cannot be opened (not an archive, damaged, wrong password, an I/O error).</summary>
    UnreadableFile,

    /// <summary>The container opens but its text is not the expected document.</summary>
    NotADocument,

    /// <summary>A mesh record's x and y lists differ in length.</summary>
    VertexListsDiffer,

    /// <summary>A mesh record's triangle list names a vertex it does not have, or is not made of whole triangles.</summary>
    TriangleOutOfRange,

    /// <summary>The mesh document does not hold one record per piece of the colour document.</summary>
    PieceCountDiffers,
}

/// <summary>A typed failure with a message for the log that names the file and what is wrong.</summary>
public sealed record PackageProblem(PackageFailure Failure, string Message);
