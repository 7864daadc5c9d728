namespace Somnia.Services;

/// <summary>Which thresholds decide when the rating prompt may show.</summary>
public enum RequestMode
{
    GameBased = 0,
    TimeBased = 1,
}
