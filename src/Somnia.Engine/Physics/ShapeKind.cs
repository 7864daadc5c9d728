namespace Somnia.Engine.Physics;

/// <summary>Which primitive a world shape is; lets the narrow phase switch without virtual calls.</summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }
