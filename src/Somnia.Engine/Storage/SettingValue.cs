using System.Globalization;

namespace Somnia.Engine.Storage;

/// <summary>One stored value together with the type it was written with.</summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    readonly int intValue;
    readonly float floatValue;
    readonly string? stringValue;

    SettingValue(SettingKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.stringValue = stringValue;
    }

    /// <summary>The type the value was written with.</summary>
    public SettingKind Kind { get; }

    /// <summary>An integer value.</summary>
    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, 0f, null);

    /// <summary>A floating-point value.</summary>
    public static SettingValue FromFloat(float value) => new(SettingKind.Float, 0, value, null);

    /// <summary>A string value.</summary>
    public static SettingValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(SettingKind.String, 0, 0f, value);
    }

    /// <summary>The integer, when this is one.</summary>
    public bool TryGetInt(out int value)
    {
        value = intValue;
        return Kind == SettingKind.Int;
    }

    /// <summary>The float, when this is one.</summary>
    public bool TryGetFloat(out float value)
    {
        value = floatValue;
        return Kind == SettingKind.Float;
    }

    /// <summary>The string, when this is one.</summary>
    public bool TryGetString(out string value)
    {
        value = stringValue ?? "";
        return Kind == SettingKind.String;
    }

    /// <summary>
    /// The value as text, culture-independent: integers in decimal, floats in their shortest form that reads
    /// back to the same number, strings as they are.
    /// </summary>
    public string ToText() => Kind switch
    {
        SettingKind.Int => intValue.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => floatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => stringValue ?? "",
    };

    /// <summary>The type and text, e.g. "int 100", for dumps and messages.</summary>
    public override string ToString() => Kind switch
    {
        SettingKind.Int => "int " + ToText(),
        SettingKind.Float => "float " + ToText(),
        _ => "string \"" + ToText() + "\"",
    };

    // Floats compare by their bits, so that rewriting NaN is no change and 0 to -0 is one.
    /// <summary>Same type and the very same value.</summary>
    public bool Equals(SettingValue other) => Kind == other.Kind && Kind switch
    {
        SettingKind.Int => intValue == other.intValue,
        SettingKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
    };

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => Kind switch
    {
        SettingKind.Int => HashCode.Combine(Kind, intValue),
        SettingKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(floatValue)),
        _ => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(stringValue ?? "")),
    };

    /// <summary>Same type and the very same value.</summary>
    public static bool operator ==(SettingValue left, SettingValue right) => left.Equals(right);

    /// <summary>Different type or value.</summary>
    public static bool operator !=(SettingValue left, SettingValue right) => !left.Equals(right);
}
