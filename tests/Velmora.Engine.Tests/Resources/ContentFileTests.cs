/*
 * Checks ContentFile against real files in a temporary folder. ReadBytes returns a whole file,
 * while Read opens it and hands a callback the handle and length, with which ReadAt fetches parts.
 * Both take a size limit and throw a ContentException carrying path and reason.
 */
namespace Velmora.Engine.Tests.Resources;

/// <summary>Data files read whole or in parts: the bytes as written, and every way of failing named with the file.</summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own empty folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-content-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_reads_whole_and_in_parts_as_written()
    {
        var path = Path.Combine(_folder, "data.bin");
        // The values wrap at 256 and differ between neighbours, so a read from a slightly wrong
        // offset shows.
        var written = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, written);

        Assert.Equal(written, ContentFile.ReadBytes(path, 5000));
        var (length, middle, tail, tailRead) = ContentFile.Read(path, 5000, static (handle, length, _) =>
        {
            var middle = new byte[100];
            var tail = new byte[100];
            ContentFile.ReadAt(handle, 2000, middle);
            // Only 50 bytes lie beyond offset 4950, so half of the buffer is filled.
            return (length, middle, tail, ContentFile.ReadAt(handle, 4950, tail));
        });

        Assert.Equal(5000, length);
        Assert.Equal(written[2000..2100], middle);
        // Past the end the read comes up short, not with an error.
        Assert.Equal(50, tailRead);
        Assert.Equal(written[4950..], tail[..50]);
    }

    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("folder", "is a folder")]
    [InlineData("large", "is 101 bytes, more than the 100")]
    public void A_file_that_cannot_be_read_fails_with_its_path_and_reason(string fault, string reason)
    {
        var path = Path.Combine(_folder, "data.bin");
        // The missing case needs no preparation, as nothing exists at the path yet.
        switch (fault)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "large":
                File.WriteAllBytes(path, new byte[101]);
                break;
        }

        foreach (var read in new Action[] { () => ContentFile.ReadBytes(path, 100), () => ContentFile.Read(path, 100, static (_, length, _) => length) })
        {
            var error = Assert.Throws<ContentException>(read);
            Assert.Equal(path, error.FilePath);
            Assert.Contains(reason, error.Reason);
        }
    }
}
