namespace Velmora.Engine.Tests;

/// <summary>Collects the log lines of the current thread while it lives, with the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _wasQuiet;

    public LogCapture()
    {
        _wasQuiet = Log.Quiet;
        Log.Quiet = true;
        Log.Received += Add;
    }

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<LogEntry> Of(LogLevel level) => Entries.Where(entry => entry.Level == level);

    public void Dispose()
    {
        Log.Received -= Add;
        Log.Quiet = _wasQuiet;
    }

    private void Add(LogEntry entry) => Entries.Add(entry);
}
