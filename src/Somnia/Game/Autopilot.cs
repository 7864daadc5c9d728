using Somnia.Engine.Core;

namespace Somnia.Game;

/// <summary>Plays as a skilled player would (being written).</summary>
public sealed class Autopilot : Behaviour
{
}
