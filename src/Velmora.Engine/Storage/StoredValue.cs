namespace Velmora.Engine;

public enum StoredValueKind
{
    String = 0,
    Int = 1,
    Float = 2,
}

/// <summary>
/// One value of a key-value store with the type it was written as. Reads never guess across types,
/// with one exception: an int reads as a float, because widening keeps its meaning (beyond 2^24 it
/// rounds as any int-to-float conversion does). A float never reads as an int, and numbers never read
/// as text or text as numbers: the caller gets its default.
/// </summary>
public readonly record struct StoredValue
{
    private StoredValue(StoredValueKind kind, string? text, int intValue, float floatValue)
    {
        Kind = kind;
        Text = text;
        IntValue = intValue;
        FloatValue = floatValue;
    }

    public StoredValueKind Kind { get; }
    public string? Text { get; }
    public int IntValue { get; }
    public float FloatValue { get; }

    public static StoredValue OfString(string value) =>
        new(StoredValueKind.String, value ?? throw new ArgumentNullException(nameof(value)), 0, 0f);

    public static StoredValue OfInt(int value) => new(StoredValueKind.Int, null, value, 0f);

    public static StoredValue OfFloat(float value) => new(StoredValueKind.Float, null, 0, value);

    public string StringOr(string defaultValue) => Kind == StoredValueKind.String ? Text! : defaultValue;

    public int IntOr(int defaultValue) => Kind == StoredValueKind.Int ? IntValue : defaultValue;

    public float FloatOr(float defaultValue) => Kind switch
    {
        StoredValueKind.Float => FloatValue,
        StoredValueKind.Int => IntValue,
        _ => defaultValue,
    };
}
