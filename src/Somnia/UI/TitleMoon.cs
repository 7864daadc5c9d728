namespace Somnia.UI;

/// <summary>
/// The moon over the game's name on the title: a crescent in a glow and a halo. The title screen,
/// the host's sprite painter and the game's icon take its shape and proportions from here.
/// </summary>
public static class TitleMoon
{
    public const float MoonSize = 210f;
    public const float GlowSize = 280f;
    public const float HaloSize = 380f;
    public const float GlowAlpha = 0.16f;
    public const float HaloAlpha = 0.10f;

    /// <summary>The terminator's half-width as a share of the radius: what is left lit is the crescent.</summary>
    public const float Terminator = 0.45f;

    /// <summary>How far the crescent is turned, in radians; negative leans its horns to the left.</summary>
    public const float Tilt = -0.35f;

    static readonly float TiltCos = MathF.Cos(Tilt), TiltSin = MathF.Sin(Tilt);

    /// <summary>
    /// Whether a point (pixels from the moon's centre, y down) lies on the lit crescent of a moon of
    /// radius <paramref name="r"/>: inside the limb's half disc and outside the terminator's half ellipse.
    /// </summary>
    public static bool CrescentContains(float x, float y, float r)
    {
        float lx = x * TiltCos + y * TiltSin, ly = -x * TiltSin + y * TiltCos;
        if (lx > 0f || lx * lx + ly * ly > r * r) return false;
        float ex = lx / (r * Terminator), ey = ly / r;
        return ex * ex + ey * ey >= 1f;
    }
}
