using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>
/// Opens web addresses for the scene. Only http and https addresses are handed to the system's opener
/// (xdg-open), as one argument, never through a shell; headless scenes record them instead.
/// </summary>
public sealed class UrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>Set by the window host: addresses really reach the system browser.</summary>
    public bool UseSystemBrowser { get; set; }

    /// <summary>Every address asked for, in order (also the ones refused).</summary>
    public IReadOnlyList<string> Requested => _opened;

    public void Open(string url)
    {
        _opened.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("[Application] OpenURL refused: not a web address: {0}", url);
            return;
        }

        Log.Message("[Application] OpenURL {0}", uri.AbsoluteUri);
        if (!UseSystemBrowser)
        {
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("[Application] OpenURL could not start the browser: {0}", exception.Message);
        }
    }
}
