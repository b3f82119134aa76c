using System.Text;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Writes files one at a time, in request order, off the game's thread. Each write goes to a
/// temporary file beside the target, is flushed to the disk and then renamed over the target, so a
/// crash or kill mid-write leaves the old file whole. The outcome (the exception, or none) reaches
/// the callback and, for a failure, the log, on the game's thread; it never reaches the loop.
/// </summary>
public sealed class FileWriter
{
    public const string TemporarySuffix = ".tmp";

    private readonly Queue<Item> queue = new();
    private readonly MainThreadQueue _mainThread;

    public FileWriter()
        : this(Scene.Current)
    {
    }

    public FileWriter(Scene scene) => _mainThread = scene.Service<MainThreadQueue>();

    /// <summary>One request: where, what, and whom to tell.</summary>
    public sealed record Item(string path, byte[] bytes, Action<Exception?>? onComplete);

    /// <summary>Writes not yet finished (the one in progress included).</summary>
    public int Pending
    {
        get
        {
            lock (queue)
            {
                return queue.Count;
            }
        }
    }

    public void SaveAsync(string path, string text, Action<Exception?>? onComplete) =>
        SaveAsync(path, Encoding.UTF8.GetBytes(text), onComplete);

    public void SaveAsync(string path, byte[] bytes, Action<Exception?>? onComplete)
    {
        // A copy: the caller may reuse its buffer before the write comes round.
        var item = new Item(path, bytes.ToArray(), onComplete);
        bool start;
        lock (queue)
        {
            start = queue.Count == 0;
            queue.Enqueue(item);
        }

        if (start)
        {
            _ = Task.Run(ProcessAsync);
        }
    }

    /// <summary>Reads the whole file off the game's thread; <paramref name="onComplete"/> gets the bytes or the exception there.</summary>
    public static void LoadBinaryAsync(string path, Action<byte[]?, Exception?> onComplete)
    {
        var mainThread = Scene.Current.Service<MainThreadQueue>();
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            Exception? error = null;
            try
            {
                await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
                bytes = new byte[stream.Length];
                await stream.ReadExactlyAsync(bytes);
            }
            catch (Exception exception)
            {
                bytes = null;
                error = exception;
            }

            mainThread.Post(() => onComplete(bytes, error));
        });
    }

    private async Task ProcessAsync()
    {
        while (true)
        {
            Item item;
            lock (queue)
            {
                item = queue.Peek();
            }

            Exception? error = null;
            try
            {
                await WriteWholeAsync(item.path, item.bytes);
            }
            catch (Exception exception)
            {
                error = exception;
            }

            _mainThread.Post(() => Complete(item, error));
            lock (queue)
            {
                queue.Dequeue();
                if (queue.Count == 0)
                {
                    return;
                }
            }
        }
    }

    private static async Task WriteWholeAsync(string path, byte[] bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await stream.WriteAsync(bytes);
                await stream.FlushAsync();

                // Down to the disk before the rename: otherwise a power cut could leave an empty new file.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // A half-written temporary file is of no use to anyone (a full disk needs the space back).
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void Complete(Item item, Exception? error)
    {
        if (error is not null)
        {
            Log.Error("[FileWriter] SaveAsync failed: {0}: {1}", item.path, error.Message);
        }

        try
        {
            item.onComplete?.Invoke(error);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
