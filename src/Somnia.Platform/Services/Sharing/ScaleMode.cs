namespace Somnia.Platform.Services;

/// <summary>Which side of a preview follows the picture's proportions.</summary>
public enum ScaleMode
{
    /// <summary>The width stays; the height follows.</summary>
    AutoHeight = 0,

    /// <summary>The height stays; the width follows.</summary>
    AutoWidth = 1,
}
