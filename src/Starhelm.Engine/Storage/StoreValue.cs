namespace Starhelm.Engine.Storage;

/// <summary>One stored value: an integer or a text, never both.</summary>
public readonly record struct StoreValue(bool IsInt, long Int, string? Text)
{
    public static StoreValue FromInt(int value) => new(true, value, null);

    public static StoreValue FromText(string value) => new(false, 0, value);

    public override string ToString() => IsInt ? Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : Text ?? "";
}
