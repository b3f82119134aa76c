/*
 * Exercises FileWriter on real files in a temporary folder: the order of queued saves, failures,
 * loading, and a process killed in the middle of a write. Saves and loads finish on another
 * thread, but their callbacks arrive while the host runs frames, so tests start the work and then
 * call RunUntil. The kill test needs a process of its own, which StartProbe launches and which
 * saves to one file in a loop.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.Files;

public sealed class FileWriterTests : IDisposable
{
    /// <summary>
    /// An upper limit for RunUntil, so a callback that does not come fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-writer-").FullName;
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Writes_finish_in_request_order_and_the_last_content_stays()
    {
        var writer = new FileWriter(_host.Scene);
        var path = Path.Combine(_folder, "save.json");
        var other = Path.Combine(_folder, "other.json");
        var finished = new List<string>();

        writer.SaveAsync(path, "first", _ => finished.Add("first"));
        writer.SaveAsync(other, Encoding.UTF8.GetBytes("other"), _ => finished.Add("other"));
        // The same path as the first save, so the order decides which content stays. An error
        // would put its message into the list and fail the comparison below.
        writer.SaveAsync(path, "second ünï", e => finished.Add(e is null ? "second" : e.Message));

        Assert.True(RunUntil(() => finished.Count == 3));
        Assert.Equal(new[] { "first", "other", "second" }, finished);
        Assert.Equal("second ünï", File.ReadAllText(path));
        Assert.Equal("other", File.ReadAllText(other));
        // Content goes to a temporary file beside the target first and is then moved over it, so
        // none may be left behind.
        Assert.False(File.Exists(path + FileWriter.TemporarySuffix));
        Assert.Equal(0, writer.Pending);
    }

    [Fact]
    public void A_failed_write_reaches_its_callback_and_the_log_and_the_queue_goes_on()
    {
        using var log = new LogCapture();
        var writer = new FileWriter(_host.Scene);
        var missingFolder = Path.Combine(_folder, "no-such-folder", "save.json");
        var path = Path.Combine(_folder, "save.json");
        var aFolder = Directory.CreateDirectory(Path.Combine(_folder, "a-folder")).FullName;
        Exception? failure = null;
        Exception? renameFailure = null;
        var later = false;

        writer.SaveAsync(missingFolder, "lost", e => failure = e);
        // The target is a folder, so this one fails only when the finished temporary file should
        // take its place. The save before it fails earlier, because its folder does not exist.
        writer.SaveAsync(aFolder, "cannot replace a folder", e => renameFailure = e);
        writer.SaveAsync(path, "kept", e =>
        {
            later = e is null;
            // Thrown after the flag is set: the writer must log an exception from a callback and
            // not let it escape into the frame.
            throw new InvalidOperationException("a faulty callback");
        });

        // Callbacks come in request order, so once the last save has reported, both failures have
        // too.
        Assert.True(RunUntil(() => later));
        Assert.IsType<DirectoryNotFoundException>(failure);
        Assert.NotNull(renameFailure);
        // The save that failed at the replacement had already written its temporary file and must
        // have removed it.
        Assert.Empty(Directory.GetFiles(_folder, "*" + FileWriter.TemporarySuffix));
        Assert.Equal("kept", File.ReadAllText(path));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[FileWriter] SaveAsync failed: " + missingFolder));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("a faulty callback"));
    }

    [Fact]
    public void LoadBinaryAsync_reads_the_whole_file_or_hands_over_the_error()
    {
        var path = Path.Combine(_folder, "blob.bin");
        // The cast wraps around, for example 37 * 7 = 259 becomes 3. The size is no multiple of a
        // usual buffer, so a lost last part would show.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        (byte[]? Bytes, Exception? Error)? read = null;
        (byte[]? Bytes, Exception? Error)? missing = null;

        FileWriter.LoadBinaryAsync(path, (b, e) => read = (b, e));
        FileWriter.LoadBinaryAsync(Path.Combine(_folder, "none.bin"), (b, e) => missing = (b, e));

        // The two loads may finish in either order, so both are awaited.
        Assert.True(RunUntil(() => read is not null && missing is not null));
        Assert.Null(read!.Value.Error);
        Assert.Equal(bytes, read.Value.Bytes);
        Assert.Null(missing!.Value.Bytes);
        Assert.IsType<FileNotFoundException>(missing.Value.Error);
    }

    /// <summary>
    /// The delays spread the kill over different moments of the writes that follow the first save.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    public void A_process_killed_while_writing_leaves_one_whole_file(int millisecondsAfterFirstSave)
    {
        // 64 << 20 is 67,108,864 bytes, large enough for a write to take a while and the kill to
        // land inside one.
        const int size = 64 << 20;
        var path = Path.Combine(_folder, "big.bin");
        using var probe = StartProbe("loop", path, size.ToString());
        // Blocks until the first save is complete. From here on there must be a whole file at the
        // path, whenever the kill comes.
        Assert.Equal("saved", probe.StandardOutput.ReadLine());

        System.Threading.Thread.Sleep(millisecondsAfterFirstSave);
        probe.Kill(entireProcessTree: true);
        // Kill does not wait, so reading earlier could meet a process that is still ending.
        probe.WaitForExit();

        var content = File.ReadAllBytes(path);
        Assert.Equal(size, content.Length);
        // Each write consists of one repeated letter, so two different bytes in the file would
        // mean two writes got mixed.
        Assert.True(content.All(b => b == content[0]) && content[0] is (byte)'a' or (byte)'b', "the file mixes two writes");
    }

    // The writes finish on another thread: frames run, a little apart, until their callbacks came back.
    private bool RunUntil(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        // The condition is checked before the time limit, so a result that is already there passes
        // without another frame.
        while (!condition())
        {
            if (waited.Elapsed > Patience)
            {
                return false;
            }

            _host.RunFrame();
            System.Threading.Thread.Sleep(1);
        }

        return true;
    }

    private static Process StartProbe(params string[] args)
    {
        // The path of the probe is read from this assembly's metadata; Single throws if the entry
        // is missing or there twice.
        var dll = typeof(FileWriterTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "FileWriterProbeDll").Value!;
        Assert.True(File.Exists(dll), $"The file writer probe was not built at {dll}.");
        // Prefers the dotnet host named in the environment, so the probe runs on the same one as
        // the tests, and otherwise looks for dotnet on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll comes first, as dotnet passes what follows to the program. ArgumentList does the
        // quoting, so paths may contain spaces.
        start.ArgumentList.Add(Path.GetFullPath(dll));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start the file writer probe");
    }
}
