/*
 * Checks how rects are worked out from anchors, pivot, offsets, scale and rotation, and how window
 * pixels are mapped onto the canvas. The reference canvas is 1080 x 1920 units with its origin at
 * the bottom left and y pointing up. Layout tests set fields on a RectTransform and read GetRect
 * directly, without stepping a frame. Mapping tests first check ScreenMapping by itself, then give
 * it to the runtime's UI and test hits or layout through it.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.UI;

public class RectLayoutTests
{
    // Parent panel at (100, 200), 400 x 600 on the canvas.
    [Theory]
    [InlineData("centred, default pivot", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 475f, 100f, 50f)]
    [InlineData("top-right corner, pivot in the corner", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 80f, 40f, 410f, 740f, 80f, 40f)]
    [InlineData("bottom-left, pivot centred", 0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 60f, 60f, 70f, 170f, 60f, 60f)]
    [InlineData("stretched full, no delta", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 200f, 400f, 600f)]
    [InlineData("stretched with 20 inset each side", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 120f, 220f, 360f, 560f)]
    [InlineData("bar along the bottom, 50 high", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 50f, 100f, 210f, 400f, 50f)]
    [InlineData("anchors spanning the middle half, pivot offset", 0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 5f, 5f, 0f, 0f, 205f, 355f, 200f, 300f)]
    public void a_rect_is_placed_from_its_anchors_pivot_position_and_size(string label,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY,
        float x, float y, float w, float h)
    {
        // Size is the parent's size times the anchor span, plus sizeDelta. The pivot lies at the
        // point between the anchors that the pivot fraction picks, plus the position, and the
        // corner lies pivot x size before it. For the top-right case, x is 100 + 400 - 10 = 490
        // for the pivot, less the width of 80, which gives 410.
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var panel = UiFixture.Box(canvas, "Panel", 100, 200, 400, 600);
        var child = rt.Create("Child", panel.Transform).AddComponent<RectTransform>();
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(deltaX, deltaY);

        var r = child.GetRect();

        Assert.True(Near(r.X, x) && Near(r.Y, y) && Near(r.Width, w) && Near(r.Height, h), $"{label}: got {r}");
    }

    [Fact]
    public void stretch_with_insets_keeps_each_side_at_its_distance()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var rect = rt.Create("Bar", canvas.Transform).AddComponent<RectTransform>().Stretch(left: 10, bottom: 20, right: 30, top: 40);

        // The width is 1080 - 10 - 30 = 1040 and the height 1920 - 20 - 40 = 1860.
        Assert.Equal(new Rect(10, 20, 1040, 1860), rect.GetRect());
    }

    [Fact]
    public void scale_and_rotation_act_about_the_pivot()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        // 200 x 100 centred on (540, 960).
        var img = rt.Create("Wide", canvas.Transform).AddComponent<Image>();
        img.RectTransform.sizeDelta = new Vector2(200, 100);

        // Doubling about the centre moves the left edge to 540 - 200 = 340 and the bottom to 960 -
        // 100 = 860.
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        var scaled = img.RectTransform.GetRect();
        Assert.True(Near(scaled.X, 340) && Near(scaled.Y, 860) && Near(scaled.Width, 400) && Near(scaled.Height, 200), $"got {scaled}");

        // The scale has to go back to one first: turned at double size the image would be 200 wide
        // and reach x 640, so the miss at x 630 would fail.
        img.Transform.LocalScale = Vector3.One;
        // Unturned, the image spans x 440 to 640 and y 910 to 1010; turned, 490 to 590 and 860 to
        // 1060. Both points below therefore change sides with the rotation.
        img.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
        // Turned upright: 100 wide, 200 high.
        Assert.True(img.RectTransform.Contains(new Vector2(540, 1050)));
        Assert.False(img.RectTransform.Contains(new Vector2(630, 960)));

        var list = new List<Graphic>();
        rt.Ui.GetDrawList(list);
        Assert.True(Near(img.CanvasRotation, 90f), $"rotation {img.CanvasRotation}");
        Assert.True(Near(img.CanvasCenter.X, 540) && Near(img.CanvasCenter.Y, 960));
        // The size stays 200 x 100 as before the turn; the rotation is reported apart from it, in
        // degrees.
        Assert.True(Near(img.CanvasSize.X, 200) && Near(img.CanvasSize.Y, 100));
    }

    [Fact]
    public void a_letterboxed_window_maps_pixels_onto_the_canvas()
    {
        // A 540 x 1200 window: scale 0.5, bars of 120 pixels above and below.
        var map = ScreenMapping.Letterbox(540, 1200);
        // The smaller ratio wins: 540 / 1080 = 0.5 against 1200 / 1920 = 0.625. The canvas then
        // takes 960 of the 1200 pixels in height.
        Assert.Equal(0.5f, map.Scale);
        Assert.Equal(new Vector2(0, 120), map.Offset);
        Assert.Equal(new Vector2(540, 960), map.ToCanvas(new Vector2(270, 600)));
        // Pixels in a bar are not clamped to the canvas: (0 - 120) / 0.5 = -240.
        Assert.Equal(new Vector2(0, -240), map.ToCanvas(new Vector2(0, 0)));

        using var rt = new HeadlessRuntime();
        rt.ScriptedInput.ScreenWidth = 540;
        rt.ScriptedInput.ScreenHeight = 1200;
        rt.Ui.ScreenToCanvas = map;
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "Corner", 0, 0, 100, 100, clicks);

        // The bottom bar is not the canvas.
        UiFixture.Gesture(rt, new Vector2(10, 60));
        // Pixel (10, 60) maps to (20, -120), below the button, while (10, 130) maps to (20, 20),
        // inside it.
        Assert.Empty(clicks);
        UiFixture.Gesture(rt, new Vector2(10, 130));
        Assert.Equal(new[] { "Corner" }, clicks);
    }

    [Fact]
    public void in_a_landscape_window_the_canvas_spans_it_so_backdrops_cover_it_and_corners_reach_its_edges()
    {
        // 1280 x 1024: scale 1024 / 1920, the reference canvas in the middle and 1320 units of it left and right together.
        var visible = ScreenMapping.Visible(1280, 1024);
        var map = ScreenMapping.Letterbox(1280, 1024);
        // At this scale 1280 pixels are 2400 units, so the visible rect starts at -(2400 - 1080) /
        // 2 = -660 and ends at 1740.
        Assert.True(Near(visible.Width, 1280 / map.Scale) && Near(visible.Height, 1920f) && Near(visible.X, -(1280 / map.Scale - 1080f) / 2f) && Near(visible.Y, 0f), $"got {visible}");
        // A window with the shape of the reference canvas leaves nothing over on either side.
        Assert.Equal(Canvas.ReferenceRect, ScreenMapping.Visible(540, 960));

        using var rt = new HeadlessRuntime();
        rt.Ui.ScreenToCanvas = map;
        rt.Ui.CanvasRect = visible;
        var canvas = UiFixture.Canvas(rt);
        var shade = rt.Create("shade", canvas.Transform).AddComponent<Image>();
        shade.RectTransform.Stretch();
        var corner = rt.Create("corner", canvas.Transform).AddComponent<Image>();
        // Place uses its first argument as both anchor and pivot, so the image's own top-right
        // corner ends up 50 units in from the canvas corner.
        corner.RectTransform.Place(Vector2.One, new Vector2(-50f, -50f), new Vector2(100f, 100f));
        var centre = rt.Create("centre", canvas.Transform).AddComponent<Image>();
        centre.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));

        Assert.Equal(visible, shade.RectTransform.GetRect());
        var c = corner.RectTransform.GetRect();
        // The image spans x 1590 to 1690 and y 1770 to 1870. The pixel tested further down maps to
        // (1640, 1820), its middle.
        Assert.True(Near(c.X + c.Width, visible.X + visible.Width - 50f) && Near(c.Y + c.Height, 1870f), $"corner {c}");
        // The middle of the widened canvas is still that of the reference one: -660 + 1200 = 540.
        var m = centre.RectTransform.GetRect();
        Assert.True(Near(m.X + m.Width / 2, 540f) && Near(m.Y + m.Height / 2, 960f), $"centre {m}");
        // A pixel near the window's own corner, far outside the reference canvas, lands on it.
        Assert.True(corner.RectTransform.Contains(map.ToCanvas(new Vector2(1280f - 100f * map.Scale, 1024f - 100f * map.Scale))));
        // A canvas rect without width is refused when it is set.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Ui.CanvasRect = new Rect(0f, 0f, 0f, 10f));
    }

    [Fact]
    public void a_screen_mapping_without_a_positive_scale_is_refused()
    {
        using var rt = new HeadlessRuntime();
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Ui.ScreenToCanvas = new ScreenMapping(0f, Vector2.Zero));
        // The refused mapping must not be stored, so the default is still in place after the
        // throw.
        Assert.Equal(ScreenMapping.Identity, rt.Ui.ScreenToCanvas);
    }

    /// <summary>
    /// Leaves room for float rounding, as neighbouring floats near 2000 are already about 0.0001
    /// apart. A NaN on either side counts as not near.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}
