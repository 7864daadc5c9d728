namespace Somnia.Platform;

/// <summary>Marks the assembly of the platform stand-ins.</summary>
public static class PlatformInfo
{
    public const string Name = "Somnia.Platform";
}
