using Somnia.Engine.Math;

namespace Somnia.Content;

/// <summary>The colours of one character's striped pyjamas, nightcap, slippers and skin.</summary>
public readonly record struct PyjamaLook(Color Cloth, Color Stripe, Color Skin, Color Cap, Color Slippers);
