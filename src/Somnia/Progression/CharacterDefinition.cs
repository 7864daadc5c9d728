using Somnia.Content;

namespace Somnia.Progression;

/// <summary>What makes one character: its name (and purchase key), price, look and voice.</summary>
public sealed record CharacterDefinition(string Name, int Price, bool IsFree, PyjamaLook Look, FallVoice Voice);
