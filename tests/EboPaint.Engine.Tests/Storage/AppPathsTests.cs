/*
 * Checks how the data folder is picked from the command line and created on disk.
 */
using EboPaint.Engine.Storage;

namespace EboPaint.Engine.Tests.Storage;

public class AppPathsTests
{
    /// <summary>
    /// The value may follow as the next argument or after an equals sign. An option in last place
    /// has no value and counts as absent, giving null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--gallery", "--data-dir", "/tmp/x" }, "/tmp/x")]
    [InlineData(new[] { "--data-dir=/tmp/y" }, "/tmp/y")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--gallery" }, null)]
    public void The_data_folder_option_is_found_in_either_form(string[] args, string? expected)
    {
        Assert.Equal(expected, AppPaths.FindDataDirOption(args));
    }

    [Fact]
    public void The_option_wins_and_the_folder_is_created()
    {
        // Two missing levels under a unique name, so Resolve has to create the parent as well.
        var dir = Path.Combine(Path.GetTempPath(), $"ebo-paths-{Guid.NewGuid():N}", "nested");
        try
        {
            var paths = AppPaths.Resolve(dir);
            Assert.Equal(dir, paths.DataDir);
            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.Combine(dir, "a.json"), paths.File("a.json"));
        }
        finally
        {
            // Removes the unique parent, as deleting only the nested folder would leave it behind.
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }
}
