namespace Somnia.Engine.Storage;

/// <summary>The type a stored setting was written with.</summary>
public enum SettingKind
{
    /// <summary>A 32-bit integer.</summary>
    Int,

    /// <summary>A 32-bit floating-point number.</summary>
    Float,

    /// <summary>A string.</summary>
    String,
}
