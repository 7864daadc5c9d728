using System.Numerics;

namespace Somnia.Engine.UI;

/// <summary>
/// How much of the tint a shape takes, channel by channel (the gold of a coin is the tint times
/// 1, 0.8, 0.2). Multi-colour icons shade their parts; a one-colour icon draws in the tint as it is.
/// </summary>
public readonly record struct Shade(float R, float G, float B, float A = 1f);

/// <summary>
/// What an icon draws on: a box centred on the origin, in screen pixels with y down, everything
/// filled in the image's tint (times a <see cref="Shade"/> when one is given). The host implements
/// it; the game's painters (see <see cref="IconTable"/>) only describe shapes.
/// </summary>
public interface ISpriteSurface
{
    /// <summary>A rectangle with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    void Rect(float x, float y, float width, float height, Shade? shade = null);

    /// <summary>A rectangle centred on (<paramref name="cx"/>, <paramref name="cy"/>) with rounded corners.</summary>
    void RoundedRect(float cx, float cy, float width, float height, float radius, Shade? shade = null);

    /// <summary>A filled circle.</summary>
    void Circle(Vector2 centre, float radius, Shade? shade = null);

    /// <summary>Part of a ring between two radii, from <paramref name="startDegrees"/> to <paramref name="endDegrees"/> (clockwise on screen).</summary>
    void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Shade? shade = null);

    /// <summary>A pie slice of a circle.</summary>
    void Sector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Shade? shade = null);

    /// <summary>A filled triangle; its corners run counter-clockwise on screen.</summary>
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Shade? shade = null);

    /// <summary>A straight stroke with flat ends.</summary>
    void Line(Vector2 a, Vector2 b, float thickness, Shade? shade = null);

    /// <summary>A short bold text centred on the origin, <paramref name="size"/> pixels high.</summary>
    void Text(string text, float size, Shade? shade = null);

    /// <summary>Scales what follows about the origin until <see cref="Pop"/>.</summary>
    void PushScale(float x, float y);

    /// <summary>Ends the last <see cref="PushScale"/>.</summary>
    void Pop();
}
