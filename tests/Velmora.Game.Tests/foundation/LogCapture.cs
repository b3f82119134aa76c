using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation;

/// <summary>Collects the log lines of this thread while it is open, with the console silenced.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _wasQuiet = Log.Quiet;

    public LogCapture()
    {
        Log.Quiet = true;
        Log.Received += Add;
    }

    public List<LogEntry> Lines { get; } = new();

    public void Dispose()
    {
        Log.Received -= Add;
        Log.Quiet = _wasQuiet;
    }

    private void Add(LogEntry entry) => Lines.Add(entry);
}
