namespace Velmora.StoreProbe;

/// <summary>
/// What the events command appends: frames of <see cref="RowsPerFrame"/> rows, row n's parameters
/// naming n and padded to a length that changes from row to row, so a torn or shifted row cannot pass
/// for a whole one. The store tests link this file.
/// </summary>
public static class EventLoopValues
{
    public const int RowsPerFrame = 8;
    public const string Sdk = "probe";
    public const string Name = "tick";

    public static string Parameters(long row) =>
        $"{{\"row\":{row},\"pad\":\"{new string((char)('a' + row % 26), 500 + (int)(row % 7) * 300)}\"}}";
}
