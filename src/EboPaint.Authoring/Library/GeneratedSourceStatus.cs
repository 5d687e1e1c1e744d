namespace EboPaint.Authoring.Library;

/// <summary>Whether a generated source was written, already up to date, or could not be made.</summary>
public enum GeneratedSourceStatus
{
    Written,
    Unchanged,
    Failed,
}
