using System.Globalization;
using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>
/// The run's log lines in velmora.log in the data folder. The last few runs are kept (velmora.1.log is
/// the one before). Past <see cref="MaxBytes"/> a run keeps only its warnings and errors, so a chatty
/// long run still leaves the reason it went wrong, and past <see cref="HardMaxBytes"/> nothing: the
/// folder stays small. Warnings and errors are flushed at once, so a crash right after one keeps it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "velmora.log";
    public const int KeptRuns = 3;
    public const long MaxBytes = 4 * 1024 * 1024;
    public const long HardMaxBytes = MaxBytes + 1024 * 1024;

    private readonly StreamWriter _writer;
    private bool _messagesFull;
    private bool _full;

    private LogFile(StreamWriter writer)
    {
        _writer = writer;
        Log.Received += OnReceived;
    }

    /// <summary>Starts a new log in <paramref name="folder"/>, shifting the older ones; null (with a warning) if the folder cannot be written.</summary>
    public static LogFile? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (var i = KeptRuns - 1; i >= 1; i--)
            {
                var older = Path.Combine(folder, i == 1 ? FileName : $"velmora.{i - 1}.log");
                if (File.Exists(older))
                {
                    File.Move(older, Path.Combine(folder, $"velmora.{i}.log"), overwrite: true);
                }
            }

            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(new StreamWriter(stream) { AutoFlush = false });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[LogFile] cannot write the log in {0}: {1}", folder, exception.Message);
            return null;
        }
    }

    public void Dispose()
    {
        Log.Received -= OnReceived;
        _writer.Dispose();
    }

    private void OnReceived(LogEntry entry)
    {
        if (_full || (_messagesFull && entry.Level == LogLevel.Message))
        {
            return;
        }

        var length = _writer.BaseStream.Length;
        if (length > HardMaxBytes)
        {
            _full = true;
            _writer.WriteLine("(log full: later lines are not kept)");
            _writer.Flush();
            return;
        }

        if (!_messagesFull && length > MaxBytes)
        {
            _messagesFull = true;
            _writer.WriteLine("(log full: later messages are not kept, warnings and errors still are)");
            _writer.Flush();
            if (entry.Level == LogLevel.Message)
            {
                return;
            }
        }

        // Formatted in place: lines come every step while the finger is down.
        Span<char> stamp = stackalloc char[16];
        DateTime.UtcNow.TryFormat(stamp, out var written, "HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        _writer.Write(stamp[..written]);
        _writer.Write(entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            LogLevel.Exception => "exception: ",
            _ => string.Empty,
        });
        _writer.WriteLine(entry.Message);
        if (entry.Level != LogLevel.Message)
        {
            if (entry.StackTrace.Length > 0)
            {
                _writer.WriteLine(entry.StackTrace);
            }

            _writer.Flush();
        }
    }
}
