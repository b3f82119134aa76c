/*
 * Checks that relative save paths resolve inside the persistent data folder and that paths leaving
 * it throw ArgumentException. xUnit builds a new instance for each case, so every case has its own
 * temporary folder and host.
 */
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Files;

public sealed class SaveDataPathUtilTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-paths-").FullName;
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before this body, so the folder already exists when the path helper
    /// first reads it through the host.
    /// </summary>
    public SaveDataPathUtilTests() => _host.Scene.Service<PlatformState>().PersistentDataPath = _folder;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("save.json", "save.json")]
    [InlineData("kit/records/a.bin", "kit/records/a.bin")]
    [InlineData("kit/../b.bin", "b.bin")]
    public void A_relative_path_lands_inside_the_data_folder(string relative, string expected)
    {
        Assert.Equal(_folder, SaveDataPathUtil.GetFolderPath());
        // The ".." segment is resolved, so "kit/../b.bin" becomes "b.bin" directly under the
        // folder.
        Assert.Equal(Path.Combine(_folder, expected), SaveDataPathUtil.MakeFullPath(relative));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("kit/../../outside.json")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    public void A_path_that_leaves_the_data_folder_is_refused(string relative) =>
        Assert.Throws<ArgumentException>(() => SaveDataPathUtil.MakeFullPath(relative));
}
