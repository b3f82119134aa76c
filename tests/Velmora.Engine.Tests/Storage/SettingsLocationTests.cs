/*
 * Checks which folder holds the settings database and what the database path is. The override, XDG
 * value and home folder are passed as arguments, so the cases set no environment variables.
 */
namespace Velmora.Engine.Tests.Storage;

public sealed class SettingsLocationTests
{
    /// <summary>
    /// The rows walk down the order of precedence. Null and empty both count as unset, and a
    /// relative XDG value is passed over in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/custom/dir", "/xdg", "/home/ann", "/custom/dir")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/Velmora")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/Velmora")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/Velmora")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/Velmora")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/Velmora")]
    public void The_data_folder_is_the_override_else_xdg_data_home_else_local_share(string? dataDir, string? xdgDataHome, string? home, string expected)
    {
        Assert.Equal(expected, SettingsLocation.DataFolder(dataDir, xdgDataHome, home));
    }

    /// <summary>
    /// Unlike a relative XDG value, a relative override is accepted and made absolute.
    /// </summary>
    [Fact]
    public void A_relative_override_is_taken_from_the_current_folder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), SettingsLocation.DataFolder("saves", "/xdg", "/home/ann"));
    }

    [Fact]
    public void Without_any_home_it_asks_for_an_override()
    {
        Assert.Throws<InvalidOperationException>(() => SettingsLocation.DataFolder(null, null, ""));
    }

    [Fact]
    public void The_database_sits_in_the_data_folder()
    {
        Assert.Equal("/custom/dir/settings.db", SettingsLocation.DatabasePath("/custom/dir"));
    }
}
