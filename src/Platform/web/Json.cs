using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace CamberCity.Platform.Web;

/// <summary>The outcome of reading JSON into a record: the value, or why there is none.</summary>
/// <param name="Value">The record read; null on failure.</param>
/// <param name="Error">Why the text could not be read, one line for the log; empty on success.</param>
public readonly record struct JsonRead<T>(T? Value, string Error) where T : class
{
    /// <summary>True when a record was read.</summary>
    public bool Ok => Value is not null;
}

/// <summary>JSON text into a record with System.Text.Json, reporting failures as values.</summary>
public static class Json
{
    /// <summary>
    /// Reads <paramref name="text"/> as one <typeparamref name="T"/> through its source-generated type info.
    /// Empty text, JSON that is not an object of that shape (wrong types included) and a bare null are failures.
    /// </summary>
    public static JsonRead<T> Read<T>(string? text, JsonTypeInfo<T> typeInfo) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return new(null, "the text is empty");
        try
        {
            var value = JsonSerializer.Deserialize(text, typeInfo);
            return value is null ? new(null, "the JSON is null, not an object") : new(value, "");
        }
        catch (JsonException e)
        {
            return new(null, "not the expected JSON: " + e.Message);
        }
        catch (NotSupportedException e)
        {
            return new(null, "not the expected JSON: " + e.Message);
        }
    }
}
