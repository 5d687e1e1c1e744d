namespace EboPaint.Authoring.Library;

/// <summary>What the library build did with one artwork.</summary>
public enum LibraryBuildStatus
{
    /// <summary>Built (or rebuilt) and checked.</summary>
    Built,

    /// <summary>Its package was already built from the same source and options.</summary>
    Unchanged,

    /// <summary>The build or the package check failed; the artwork is left out of the index.</summary>
    Failed,
}
