namespace EboPaint.Authoring.Validation;

/// <summary>
/// The verdict on one package: every problem found (empty = the package is sound), and whether the
/// colour document was also read back with Info-ZIP.
/// </summary>
public sealed record PackageCheck(IReadOnlyList<string> Problems, bool CheckedWithInfoZip)
{
    public bool Ok => Problems.Count == 0;
}
