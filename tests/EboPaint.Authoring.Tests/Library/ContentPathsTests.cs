/*
 * Checks that content paths can't leave their folder, and that the content root is found by
 * searching from another folder.
 */
using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Library;

public sealed class ContentPathsTests
{
    /// <summary>
    /// Paths are judged after ".." is resolved. "../content-other" becomes /srv/content-other,
    /// which begins with the same text as the root, so comparing prefixes without a separator would
    /// wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("sources/a.svg", true)]
    [InlineData("sources/../sources/a.svg", true)]
    [InlineData("../content-other/a.svg", false)]
    [InlineData("sources/../../a.svg", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyRelativePathsInsideTheFolderAreAccepted(string? relative, bool inside)
    {
        Assert.Equal(inside, ContentPaths.IsInside("/srv/content", relative));
    }

    [Fact]
    public void ResolveRefusesAnEscapingPath()
    {
        Assert.Throws<ArgumentException>(() => ContentPaths.Resolve("/srv/content", "../secret"));
        Assert.Equal("/srv/content/sources/a.svg", ContentPaths.Resolve("/srv/content", "sources/a.svg"));
    }

    [Fact]
    public void TheContentFolderIsFoundFromAnyFolderBelowTheRepository()
    {
        var below = Path.Combine(RepositoryContent.Root, "sources", "twemoji");
        Assert.Equal(RepositoryContent.Root, LibraryLocation.FindContentRoot(below));
        // The search also succeeds from the folder that holds the content root, not just from
        // inside it.
        Assert.Equal(RepositoryContent.Root, LibraryLocation.FindContentRoot(Path.GetDirectoryName(RepositoryContent.Root)!));
    }
}
