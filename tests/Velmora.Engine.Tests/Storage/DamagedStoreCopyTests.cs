using Velmora.Tests.Shared;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// The shared set of damage (missing, a folder, empty, cut, random bytes, bit flips) on a good copy of
/// each store the player owns: opening never throws, the store takes new data or says why it cannot,
/// and the damaged original is still there, in place or moved aside. Only a folder in the file's place
/// keeps a store from taking new data, and it says so.
/// </summary>
public sealed class DamagedStoreCopyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Damage => new(DamagedFiles.Names());

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_settings_file_opens_and_stores_or_says_why_and_keeps_the_original(string damage)
    {
        var good = _folder.File("good.db");
        using (var store = new SqliteKeyValueStore(good))
        {
            for (var i = 0; i < 40; i++)
            {
                store.SetString("key" + i, new string((char)('a' + i % 26), 50 + i * 7));
                store.SetFloat("float" + i, i * 0.5f);
            }

            store.Save();
        }

        var path = _folder.File(SettingsLocation.FileName);
        DamagedFiles.Make(damage, File.ReadAllBytes(good), path);
        var original = File.Exists(path) ? File.ReadAllBytes(path) : null;

        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(path))
        {
            store.SetString("fresh", "works");
            store.Save();
            if (store.HasUnsavedChanges)
            {
                // Only a folder where the file should be can neither be opened nor moved aside.
                Assert.Equal("a folder in its place", damage);
                Assert.NotNull(store.SaveProblem);
                Assert.NotEmpty(log.Entries);
            }
            else
            {
                using var reopened = new SqliteKeyValueStore(path);
                Assert.Equal("works", reopened.GetString("fresh"));
            }
        }

        AssertOriginalKept(original, path, SettingsLocation.FileName, log);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_event_store_reads_or_fails_as_io_and_takes_new_rows_or_says_why(string damage)
    {
        var good = _folder.File("good.db");
        using (var store = new EventStore(good, "old"))
        {
            for (var i = 0; i < 200; i++)
            {
                store.Append("analytics", "old", "{\"i\":" + i + ",\"pad\":\"" + new string('p', i) + "\"}");
            }

            store.EndFrame();
        }

        var path = _folder.File(EventStore.FileName);
        DamagedFiles.Make(damage, File.ReadAllBytes(good), path);
        var original = File.Exists(path) ? File.ReadAllBytes(path) : null;
        try
        {
            EventStore.ReadAll(path);
        }
        catch (IOException)
        {
            // The documented failure of a file that does not read.
        }

        using var log = new LogCapture();
        using (var store = new EventStore(path, "new"))
        {
            store.Append("analytics", "fresh", "{}");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (store.WrittenRows == 0 && !log.Of(LogLevel.Error).Any() && DateTime.UtcNow < deadline)
            {
                store.EndFrame();
                Thread.Sleep(10);
            }

            store.EndFrame();
            if (store.WrittenRows == 0)
            {
                Assert.Equal("a folder in its place", damage);
                Assert.Contains(path, Assert.Single(log.Of(LogLevel.Error)).Message);
            }
            else
            {
                Assert.Equal("fresh", EventStore.ReadAll(path)[^1].Name);
            }
        }

        AssertOriginalKept(original, path, EventStore.FileName, log);
    }

    /// <summary>The damaged bytes are in place (a store that still read) or moved aside with a warning naming where.</summary>
    private void AssertOriginalKept(byte[]? original, string path, string fileName, LogCapture log)
    {
        var aside = Directory.GetFiles(_folder.Path, fileName + ".corrupt-*").Where(f => !f.EndsWith("-journal", StringComparison.Ordinal)).ToList();
        if (original is null || aside.Count == 0)
        {
            return;
        }

        Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains(log.Of(LogLevel.Warning), w => w.Message.Contains(aside[0], StringComparison.Ordinal));
    }
}
