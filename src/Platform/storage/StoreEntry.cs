namespace CamberCity.Platform.Storage;

/// <summary>The type a key holds. The numbers are the <c>kind</c> column of the save file; never renumber them.</summary>
internal enum ValueKind : byte
{
    None = 0,
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>
/// One key's value in memory. A struct in the dictionary so that reads and writes of numbers
/// touch no heap; only the field matching <see cref="Kind"/> is meaningful.
/// </summary>
internal struct StoreEntry
{
    public ValueKind Kind;
    public int Int;
    public float Float;
    public string? Text;

    /// <summary>Set when the key changed since the last successful commit; the key is then also in the dirty list.</summary>
    public bool IsDirty;

    public static StoreEntry OfInt(int value) => new() { Kind = ValueKind.Int, Int = value };
    public static StoreEntry OfFloat(float value) => new() { Kind = ValueKind.Float, Float = value };
    public static StoreEntry OfText(string value) => new() { Kind = ValueKind.Text, Text = value };
}
