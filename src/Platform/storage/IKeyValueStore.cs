namespace CamberCity.Platform.Storage;

/// <summary>
/// The game's persistent key-value store: integer, float and text values by key.
/// Reads and writes are in-memory dictionary operations; persistence happens at the end of a frame.
/// A key is always written and read with the same type; a read of a missing key returns the default.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float under the key, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>The text under the key, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores an integer; it reaches the save file at the end of the frame.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a float; it reaches the save file at the end of the frame.</summary>
    void SetFloat(string key, float value);
    /// <summary>Stores a text; it reaches the save file at the end of the frame.</summary>
    void SetString(string key, string value);
    /// <summary>Whether the key holds a value.</summary>
    bool HasKey(string key);
    /// <summary>The integer under the key, when the key holds an integer; false when it is missing or holds another type.</summary>
    bool TryGetInt(string key, out int value);
    /// <summary>The float under the key, when the key holds a float; false when it is missing or holds another type.</summary>
    bool TryGetFloat(string key, out float value);
    /// <summary>What the key holds, for a log line: "the integer 7", "the float 0.5", "the text \"red\"" or "nothing".</summary>
    string Describe(string key);
}
