using System.Numerics;
using Somnia.Desktop.Rendering;

namespace Somnia.Tests.Desktop;

/// <summary>The focus ring goes just outside its control, and stays whole inside the window.</summary>
public sealed class FocusRingTests
{
    [Theory]
    // Mid-screen: 14 reference pixels round the control on each side.
    [InlineData(200f, 400f, 0f, 0f, 0f, 0f)]
    // At the right edge (the share screen's Close), and at the top left corner: pulled in.
    [InlineData(375f, 660f, 0f, 1f, 1f, 0f)]
    [InlineData(10f, 680f, 1f, 1f, 0f, 0f)]
    public void the_ring_goes_round_the_control_and_never_past_the_window(float x, float y, float pullLeft, float pullTop, float pullRight, float pullBottom)
    {
        const int Width = 387, Height = 688;
        const float Scale = 0.358f;
        var size = new Vector2(46f, 46f);
        var r = FocusRingPlace.Around(new Vector2(x, y), size, Scale, Width, Height);
        float pad = 14f * Scale, edge = 3.58f / 2f;
        Assert.InRange(r.X, edge - 0.01f, Width);
        Assert.InRange(r.Y, edge - 0.01f, Height);
        Assert.InRange(r.X + r.Width, 0f, Width - edge + 0.01f);
        Assert.InRange(r.Y + r.Height, 0f, Height - edge + 0.01f);
        // Where it is not at an edge it keeps its distance from the control.
        float top = Height - y;
        if (pullLeft == 0f) Assert.Equal(x - size.X / 2 - pad, r.X, 3);
        if (pullTop == 0f) Assert.Equal(top - size.Y / 2 - pad, r.Y, 3);
        if (pullRight == 0f) Assert.Equal(x + size.X / 2 + pad, r.X + r.Width, 3);
        if (pullBottom == 0f) Assert.Equal(top + size.Y / 2 + pad, r.Y + r.Height, 3);
    }
}
