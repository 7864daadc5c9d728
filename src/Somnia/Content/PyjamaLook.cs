using Somnia.Engine.Math;

namespace Somnia.Content;

/// <summary>How the cloth of a pair of pyjamas is printed.</summary>
public enum PyjamaPattern
{
    /// <summary>Narrow bands around the body.</summary>
    Stripes,

    /// <summary>Bands from the collar down.</summary>
    VerticalStripes,

    Checks,

    /// <summary>Small dots of the second colour on the first.</summary>
    Dots,

    /// <summary>Bands that wind around the body.</summary>
    Diagonal,
}

/// <summary>The one thing each sleepwalker takes to bed with them.</summary>
public enum PyjamaAccessory
{
    /// <summary>A long floppy cap with a pompom.</summary>
    Nightcap,

    /// <summary>A mask over the eyes, with its strap round the head.</summary>
    SleepMask,

    /// <summary>A lit candle on a saucer, held in the right hand.</summary>
    Candle,

    /// <summary>A teddy bear hugged to the chest.</summary>
    Teddy,

    /// <summary>Big slippers with long ears.</summary>
    BunnySlippers,
}

/// <summary>
/// One character's look: cloth and print colours with their pattern, skin and hair, slippers, and
/// the accessory with its colour.
/// </summary>
public readonly record struct PyjamaLook(
    Color Cloth,
    Color Stripe,
    PyjamaPattern Pattern,
    Color Skin,
    Color Hair,
    Color Slippers,
    PyjamaAccessory Accessory,
    Color AccessoryColor);
