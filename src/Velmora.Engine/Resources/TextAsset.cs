namespace Velmora.Engine;

/// <summary>A text resource: the content file <c>PATH.txt</c> under content/, found as "PATH".</summary>
public sealed record TextAsset(string Text)
{
    private static readonly object Gate = new();
    private static bool _installed;

    /// <summary>Adds the provider of text files once per process.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed)
            {
                return;
            }

            _installed = true;
            Resources.AddProvider(static path =>
            {
                var file = ContentLocation.PathOf(path + ".txt");
                return File.Exists(file) ? new TextAsset(File.ReadAllText(file).TrimEnd()) : null;
            });
        }
    }
}
