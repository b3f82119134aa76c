namespace Velmora.Engine;

/// <summary>A store that lives only as long as the object: for tests and runs that must leave no trace.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(CheckKey(key), out var value) ? value.StringOr(defaultValue) : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(CheckKey(key), out var value) ? value.IntOr(defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(CheckKey(key), out var value) ? value.FloatOr(defaultValue) : defaultValue;

    public void SetString(string key, string value) => _values[CheckKey(key)] = StoredValue.OfString(value);

    public void SetInt(string key, int value) => _values[CheckKey(key)] = StoredValue.OfInt(value);

    public void SetFloat(string key, float value) => _values[CheckKey(key)] = StoredValue.OfFloat(value);

    public bool HasKey(string key) => _values.ContainsKey(CheckKey(key));

    public void DeleteKey(string key) => _values.Remove(CheckKey(key));

    public void DeleteAll() => _values.Clear();

    /// <summary>Nothing to make durable: the values already are all there is.</summary>
    public void Save()
    {
    }

    private static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
