namespace Somnia.Engine.Device;

/// <summary>The kind of device the game runs on, for the few places that act per platform (store links, detail levels).</summary>
public enum DevicePlatform
{
    /// <summary>A desktop computer: the real window, or the headless host that stands in for it.</summary>
    Desktop,

    /// <summary>Running inside the level editor.</summary>
    Editor,

    /// <summary>An Android phone or tablet.</summary>
    Android,

    /// <summary>An iPhone or iPad.</summary>
    IPhone,
}
