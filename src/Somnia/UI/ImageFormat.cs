namespace Somnia.UI;

/// <summary>The format the share screen shows and shares.</summary>
public enum ImageFormat
{
    GIF = 0,
    PNG = 1,
}
