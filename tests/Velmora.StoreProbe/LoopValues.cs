namespace Velmora.StoreProbe;

/// <summary>
/// The two values the loop command alternates: several pages long and different in every character
/// and in length, so no torn write can look like either of them. The store tests link this file.
/// </summary>
internal static class LoopValues
{
    public static readonly string First = new('A', 9000);
    public static readonly string Second = new('b', 13000);
}
