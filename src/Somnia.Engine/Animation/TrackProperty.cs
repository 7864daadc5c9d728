namespace Somnia.Engine.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>x, y, z: the local position, or the anchored position (x, y) of a UI element.</summary>
    Position,

    /// <summary>x, y, z: local Euler angles in degrees (interpolated as angles, so 0 to 360 is a full turn).</summary>
    Rotation,

    /// <summary>x, y, z: local scale.</summary>
    Scale,

    /// <summary>r, g, b, a: colour of the object's image or text label, or of its renderer's material.</summary>
    Color,

    /// <summary>x: alpha of the object's canvas group, else of its image or text label, else of its material colour.</summary>
    Alpha,

    /// <summary>x: fill amount of the object's image.</summary>
    Fill,
}
