namespace Velmora.Engine;

/// <summary>
/// The platform's persistent key-value store. Writes change memory only; <see cref="Save"/>
/// makes them durable in one piece.
/// </summary>
public interface IKeyValueStore
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
