/*
 * Checks how the game's data folder is chosen from the XDG data home and the user's home folder.
 */
using Engine.Settings;

namespace Engine.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// A null, empty or relative XDG value counts as unset, so the last three rows all end under
    /// .local/share in the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/CityMissions")]
    [InlineData(null, "/home/p", "/home/p/.local/share/CityMissions")]
    [InlineData("", "/home/p", "/home/p/.local/share/CityMissions")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/CityMissions")]
    public void Follows_the_xdg_data_home_or_falls_back_to_the_home_folder(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(xdg, home));
    }

    [Fact]
    public void Without_any_home_the_folder_is_still_a_full_path()
    {
        // With neither value there is nothing to build on, yet the result must not depend on the
        // working directory as a relative path would.
        string folder = DataFolder.Resolve(null, "");

        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.EndsWith(DataFolder.FolderName, folder, StringComparison.Ordinal);
        Assert.True(Path.IsPathFullyQualified(DataFolder.Default()));
    }
}
