namespace Velmora.StoreProbe;

/// <summary>
/// What the loop command saves: with every save, each record gets a value of that save's generation,
/// several pages long, different in every character and in length from the generation before, and
/// ending in the generation's number, so no torn write and no mix of two saves can pass for a whole
/// save. The store tests link this file.
/// </summary>
public static class LoopValues
{
    public const string GenerationKey = "generation";

    public static string RecordKey(int record) => "record" + record;

    public static string Value(long generation, int record) =>
        new string(generation % 2 == 0 ? 'A' : 'b', generation % 2 == 0 ? 9000 : 13000) + $":{record}:{generation}";
}
