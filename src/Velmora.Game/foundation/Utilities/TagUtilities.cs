using Velmora.Engine;

namespace Utilities;

public static class TagUtilities
{
    /// <summary>The engine's tag of an object without tag.</summary>
    public const string UNTAGGED = GameObject.UntaggedTag;
}
