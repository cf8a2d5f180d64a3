/*
 * Checks how the data folder path is chosen from an explicit option, an environment variable and
 * the user's data folder, in that order. The lookups are passed in as arguments, so the table test
 * does not depend on the machine's real settings.
 */
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// A blank option or variable counts as missing. Given paths are used as they are, while the
    /// user data folder gets "cleargrid" appended, and without one the path is built from the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/opt/given", "/env/dir", "/home/u/.local/share", "/home/u", "/opt/given")]
    [InlineData(null, "/env/dir", "/home/u/.local/share", "/home/u", "/env/dir")]
    [InlineData("  ", "/env/dir", "/home/u/.local/share", "/home/u", "/env/dir")]
    [InlineData(null, null, "/home/u/.local/share", "/home/u", "/home/u/.local/share/cleargrid")]
    [InlineData(null, "", "/data/local", "/home/u", "/data/local/cleargrid")]
    [InlineData(null, null, "", "/home/u", "/home/u/.local/share/cleargrid")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/cleargrid")]
    public void The_option_wins_then_the_environment_then_the_user_data_folder(
        string? option, string? environment, string? localData, string? home, string expected)
    {
        var asked = new List<string>();
        var resolved = DataFolder.Resolve(option, name =>
        {
            asked.Add(name);
            return environment;
        }, localData, home);

        // On Windows a path such as /env/dir gains a drive letter, so the expected path goes
        // through the same conversion.
        Assert.Equal(Path.GetFullPath(expected), resolved);
        // This also passes when nothing was asked, as may happen when the option decides.
        Assert.All(asked, name => Assert.Equal("CLEARGRID_DATA_DIR", name));
    }

    [Fact]
    public void A_relative_option_becomes_absolute_and_nothing_is_created()
    {
        var name = $"cleargrid-relative-{Guid.NewGuid():N}";

        var resolved = DataFolder.Resolve(name, _ => null);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, name), resolved);
        Assert.False(Directory.Exists(resolved));
    }

    [Fact]
    public void Without_option_or_environment_the_folder_is_named_cleargrid()
    {
        Assert.Equal("cleargrid", Path.GetFileName(DataFolder.Resolve(null, _ => null)));
    }
}
