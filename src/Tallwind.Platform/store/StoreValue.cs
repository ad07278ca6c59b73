using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tallwind.Platform;

/// <summary>One value of the persistent store: a 32-bit integer, a 32-bit float or a string.</summary>
public readonly record struct StoreValue
{
    private readonly int intValue;
    private readonly float floatValue;
    private readonly string? stringValue;

    private StoreValue(StoreValueKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.stringValue = stringValue;
    }

    public StoreValueKind Kind { get; }

    /// <summary>The integer, or 0 when the value is of another kind.</summary>
    public int IntValue => intValue;

    /// <summary>The float, or 0 when the value is of another kind.</summary>
    public float FloatValue => floatValue;

    /// <summary>The string, or null when the value is of another kind.</summary>
    public string? StringValue => stringValue;

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value, 0f, null);

    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreValue FromString(string value) => new(StoreValueKind.String, 0, 0f, value ?? "");

    /// <summary>
    /// The value as a JSON literal: a number for integers and finite floats (round-trip digits),
    /// a quoted string otherwise. NaN and the infinities have no JSON number, so they are written
    /// as the strings "NaN", "Infinity" and "-Infinity".
    /// </summary>
    public override string ToString() => Kind switch
    {
        StoreValueKind.Int => intValue.ToString(CultureInfo.InvariantCulture),
        StoreValueKind.Float when float.IsFinite(floatValue) => floatValue.ToString("R", CultureInfo.InvariantCulture),
        StoreValueKind.Float => Quote(floatValue.ToString(CultureInfo.InvariantCulture)),
        _ => Quote(stringValue ?? ""),
    };

    private static string Quote(string text) =>
        "\"" + JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value + "\"";
}
