namespace Velmora.Engine;

/// <summary>
/// A data file the game reads is missing or damaged. The message names the file, the place in it
/// (a member path, a line, a byte offset) and the reason, so a player or a designer can act on it
/// without a stack trace. The loop's guards, which log and carry on past any other exception, let
/// this one through: a game whose shipped content is damaged stops and says which file and why,
/// unless the code that loaded it can do without (a sound, a prop, one level of the list).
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
