/*
 * Drives the UI of a headless runtime to check what it hands a renderer: the order of the draw
 * list, the alpha after nested groups, and that a steady frame allocates nothing. The tests build
 * a small tree with UiFixture, call GetDrawList and read the list or the graphics. Every test
 * makes and disposes its own runtime.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, so other members do not allocate while
/// this class measures.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DrawListTests
{
    [Fact]
    public void graphics_come_back_to_front_by_canvas_order_then_depth_first()
    {
        using var rt = new HeadlessRuntime();
        var top = UiFixture.Canvas(rt, "Top", sortOrder: 10);
        var main = UiFixture.Canvas(rt, "Main");
        var panel = UiFixture.Box(main, "Panel", 0, 0, 500, 500);
        UiFixture.Box(panel, "PanelIcon", 0, 0, 10, 10);
        var hidden = UiFixture.Box(panel, "Hidden", 0, 0, 10, 10);
        UiFixture.Box(hidden, "UnderHidden", 0, 0, 10, 10);
        rt.Create("Caption", panel.Transform).AddComponent<TextLabel>();
        UiFixture.Box(main, "Footer", 0, 0, 10, 10);
        // A canvas inside another draws on its own turn.
        var nested = rt.Create("Nested", panel.Transform).AddComponent<Canvas>();
        nested.SortOrder = 5;
        UiFixture.Box(nested, "NestedIcon", 0, 0, 10, 10);
        UiFixture.Box(top, "Dialog", 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);

        var list = new List<Graphic>();
        rt.Ui.GetDrawList(list);

        var names = list.ConvertAll(g => g.SceneObject.Name);
        // Canvas order 0 gives Panel to Footer, 5 gives NestedIcon though it sits under Panel, and
        // 10 gives Dialog though Top was made first.
        Assert.Equal(new[] { "Panel", "PanelIcon", "Caption", "Footer", "NestedIcon", "Dialog" }, names);
    }

    [Fact]
    public void canvas_groups_multiply_the_alpha_the_host_draws_with()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UiFixture.Box(canvas, "Panel", 0, 0, 100, 100);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var icon = UiFixture.Box(panel, "Icon", 0, 0, 10, 10);
        icon.Color = new Somnia.Engine.Math.Color(1, 0, 0, 0.8f);

        rt.Ui.GetDrawList(new List<Graphic>());

        // Both groups count: 0.5 * 0.5 = 0.25, then 0.8 * 0.25 = 0.2 for drawing, while the icon's
        // own Color keeps 0.8.
        Assert.Equal(0.25f, icon.GroupAlpha, 5);
        Assert.Equal(0.2f, icon.DrawColor.A, 5);
        Assert.Equal(0.8f, icon.Color.A, 5);
    }

    [Fact]
    public void laying_out_and_routing_the_pointer_allocate_nothing_per_frame()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var clicks = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var b = UiFixture.Button(canvas, "B" + i, 50 * i, 100, 40, 40, clicks);
            rt.Create("Label", b.Transform).AddComponent<TextLabel>();
        }
        var slider = UiFixture.Box(canvas, "Slider", 0, 500, 1000, 50).SceneObject.AddComponent<Slider>();
        var list = new List<Graphic>();
        // The press lands in the slider's box (y 500 to 550) and is not released, so the measured
        // frames include a held control.
        rt.ScriptedInput.Press(new Vector2(10, 520));
        rt.Step();
        rt.Ui.GetDrawList(list);

        long allocated = Allocations.Steady(() =>
        {
            rt.Input.Sample(rt.ScriptedInput);
            rt.Ui.ProcessInput(rt.Input);
            rt.Ui.GetDrawList(list);
        }, warm: 100, frames: 100);

        Assert.Equal(0, allocated);
        // Twenty buttons with an image and a label each make 40, and the slider's image is one
        // more.
        Assert.Equal(41, list.Count);
        Assert.Same(slider, rt.Ui.PressedControl);
    }
}
