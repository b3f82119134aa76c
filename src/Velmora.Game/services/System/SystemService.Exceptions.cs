using System.Text;
using Velmora.Engine;
using static Tavrik.AnalyticsSdkWrapper;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    private const int MaxTracePieces = 8;

    private void OnLogReceived(LogEntry entry)
    {
        if (entry.Level == LogLevel.Exception)
        {
            OnException(entry.Message, entry.StackTrace);
        }
    }

    /// <summary>Reports an exception as "tk_exception": its message and up to eight pieces of its stack trace.</summary>
    private void OnException(string logString, string stackTrace)
    {
        var pieces = (stackTrace ?? string.Empty).Split('\n', MaxTracePieces, StringSplitOptions.RemoveEmptyEntries);
        var parameters = new Param[pieces.Length + 1];
        parameters[0] = new Param("message", logString);
        var text = new StringBuilder("[SystemService.OnException] ").Append(logString).Append('\n');
        for (var i = 0; i < pieces.Length; i++)
        {
            var name = "trace" + (i + 1);
            parameters[i + 1] = new Param(name, pieces[i]);
            text.Append('\t').Append(name).Append(": ").Append(pieces[i]).Append('\n');
        }

        // Logged as an error, not an exception, so the capture never hears itself.
        Log.Error(text.ToString());
        analyticsSdk?.AddEvent("tk_exception", parameters);
    }
}
