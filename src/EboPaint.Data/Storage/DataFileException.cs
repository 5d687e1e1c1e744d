namespace EboPaint.Data;

/// <summary>Why a data file could not be read or written.</summary>
public enum DataFileFailure
{
    /// <summary>No file at the path.</summary>
    Missing,

    /// <summary>The file is not a ZIP archive or not gzip data at all.</summary>
    NotAnArchive,

    /// <summary>The container is truncated or corrupt (a wrong password that passes the check byte also ends here).</summary>
    Damaged,

    /// <summary>The archive's encryption header rejects the password.</summary>
    WrongPassword,

    /// <summary>The container is sound but its text is not the expected JSON document.</summary>
    NotADocument,

    /// <summary>The file could not be read or written (permissions, disk full, a folder in the way...).</summary>
    IoError,

    /// <summary>
    /// The file, or what it unpacks to, is larger than any real document (<see cref="ContentLimit.MaxBytes"/>):
    /// an archive or gzip bomb.
    /// </summary>
    TooLarge,
}

/// <summary>
/// The one failure type of reading or writing a sealed archive or compressed file. Whatever the zip,
/// gzip or file layer threw is wrapped here, so callers handle a single type. Messages carry the path
/// and the reason, never a password.
/// </summary>
public class DataFileException : IOException
{
    public DataFileException(string path, DataFileFailure failure, string message, Exception? inner = null)
        : base(message, inner)
    {
        FilePath = path;
        Failure = failure;
    }

    public string FilePath { get; }

    public DataFileFailure Failure { get; }
}

/// <summary>A sealed archive could not be read or written.</summary>
public sealed class SealedArchiveException : DataFileException
{
    public SealedArchiveException(string path, DataFileFailure failure, Exception? inner = null)
        : base(path, failure, $"Sealed archive '{path}': {Describe(failure)}.", inner) { }

    internal static string Describe(DataFileFailure failure) => failure switch
    {
        DataFileFailure.Missing => "file not found",
        DataFileFailure.NotAnArchive => "not a ZIP archive",
        DataFileFailure.Damaged => "archive damaged or password wrong",
        DataFileFailure.WrongPassword => "wrong password",
        DataFileFailure.NotADocument => "entry is not the expected document",
        DataFileFailure.TooLarge => $"larger than the {ContentLimit.MaxBytes / (1024 * 1024)} MB a document may unpack to",
        _ => "file could not be read or written",
    };
}

/// <summary>A compressed (gzip) file could not be read or written.</summary>
public sealed class CompressedFileException : DataFileException
{
    public CompressedFileException(string path, DataFileFailure failure, Exception? inner = null)
        : base(path, failure, $"Compressed file '{path}': {Describe(failure)}.", inner) { }

    private static string Describe(DataFileFailure failure) => failure switch
    {
        DataFileFailure.Missing => "file not found",
        DataFileFailure.NotAnArchive => "not gzip data",
        DataFileFailure.Damaged => "gzip data truncated or corrupt",
        DataFileFailure.NotADocument => "text is not the expected document",
        DataFileFailure.TooLarge => $"larger than the {ContentLimit.MaxBytes / (1024 * 1024)} MB a document may unpack to",
        _ => "file could not be read or written",
    };
}
