namespace CamberCity.Platform.Storage;

/// <summary>
/// The game's persistent key-value store: integer, float and text values by key.
/// Reads and writes are in-memory dictionary operations; persistence happens at the end of a frame.
/// A key is always written and read with the same type; a read of a missing key returns the default.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
}
