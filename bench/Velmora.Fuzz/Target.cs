namespace Velmora.Fuzz;

/// <summary>
/// One kind of file the game reads, from one good copy: where the game looks for it (in the content
/// folder or the data folder), which level brings it into play, and its reader, which returns what it
/// made of the damaged copy ("read", "refused", "defaults" ...) and lets through only what it must not.
/// </summary>
public sealed record Target(
    string Kind,
    string Name,
    byte[] Good,
    bool IsText,
    bool InContent,
    string RelativePath,
    int Level,
    Func<string, string>? Read);
