using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>A marker for bodies that fall on their own; it has no operations.</summary>
public sealed class GravityController : Behaviour
{
}
