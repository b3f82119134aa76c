namespace Velmora.Engine;

/// <summary>
/// A data file the game reads is missing or damaged. The message names the file, the place in it
/// (a member path, a line, a byte offset) and the reason, so a player or a designer can act on it
/// without a stack trace.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string filePath, string place, string reason, Exception? inner = null)
        : base($"{filePath}: {place}: {reason}", inner)
    {
        FilePath = filePath;
        Place = place;
        Reason = reason;
    }

    public string FilePath { get; }

    /// <summary>Where in the file: "RootJoint.RigidbodyMass", "line 4", "byte 812", or "file" for the whole.</summary>
    public string Place { get; }

    public string Reason { get; }
}
