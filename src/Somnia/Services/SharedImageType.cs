namespace Somnia.Services;

/// <summary>Which material a game makes for sharing: the still picture, the clip, or both.</summary>
public enum SharedImageType
{
    PNG = 0,
    GIF = 1,
    Both = 2,
}
