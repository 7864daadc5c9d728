/*
 * Steps a small world with one camera and checks which mesh renderers count as visible, and when
 * OnBecameVisible reaches the behaviours beside them. World builds the camera and, if asked, a
 * render backend that draws nothing; each test runs with and without it, because the outcome must
 * be the same on both paths. Cube adds a box renderer at a given place. Visibility is brought up
 * to date by Step, so a change is read after the next one.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Tests.Engine.Rendering;

public class VisibilityTests
{
    /// <summary>Counts the times its object became visible.</summary>
    sealed class SeenCounter : Behaviour
    {
        public int seen;
        protected override void OnBecameVisible() => seen++;
    }

    /// <summary>Draws nothing; its presence is what tells the world that frames are drawn.</summary>
    sealed class NullRenderer : IRenderBackend
    {
        public void Render(Runtime runtime) { }
    }

    /// <summary>
    /// The camera is left at the origin looking along +z, so these lie ten units in front of it and
    /// ten behind.
    /// </summary>
    static readonly Vector3 InView = new(0, 0, 10), OutOfView = new(0, 0, -10);

    static HeadlessRuntime World(bool drawn)
    {
        var rt = new HeadlessRuntime();
        if (drawn) rt.Renderer = new NullRenderer();
        var cam = rt.Create("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        return rt;
    }

    static MeshRenderer Cube(Runtime rt, string name, Vector3 at)
    {
        var r = rt.Create(name).AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Transform.Position = at;
        return r;
    }

    /// <summary>On becoming visible, switches some renderers off and brings one on.</summary>
    sealed class Switcher : Behaviour
    {
        public List<SceneObject> hide = new();
        public SceneObject? show;
        protected override void OnBecameVisible()
        {
            // Runs from inside the visibility pass, so it changes the set of renderers while that
            // set is being walked.
            foreach (var o in hide) o.SetActive(false);
            show?.SetActive(true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_visibility_hook_may_switch_other_renderers_off_and_on_mid_pass(bool drawn)
    {
        using var rt = World(drawn);
        var first = Cube(rt, "First", InView);
        var switcher = first.SceneObject.AddComponent<Switcher>();
        // Enough later renderers going that their holes would have the slots packed in mid-pass.
        for (int i = 0; i < 80; i++) switcher.hide.Add(Cube(rt, "Later" + i, InView).SceneObject);
        var kept = Cube(rt, "Kept", InView);
        var late = Cube(rt, "Late", InView);
        late.SceneObject.SetActive(false);
        switcher.show = late.SceneObject;
        rt.Step();
        Assert.True(first.IsVisible);
        Assert.True(kept.IsVisible);
        // After the first step the test asks only that the object is active. Whether a renderer
        // switched on mid-pass is seen in that same pass is left open; the next step must see it.
        Assert.True(late.SceneObject.ActiveSelf);
        rt.Step();
        Assert.True(late.IsVisible);
        // First, Kept and Late remain; the 80 that were switched off have left the list.
        Assert.Equal(3, rt.Rendering.Renderers.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_renderer_that_comes_into_view_is_visible_and_its_listeners_hear_it_once(bool drawn)
    {
        using var rt = World(drawn);
        var watched = Cube(rt, "Watched", OutOfView);
        var counter = watched.SceneObject.AddComponent<SeenCounter>();
        var plain = Cube(rt, "Plain", OutOfView);
        rt.Step();
        Assert.False(watched.IsVisible);
        Assert.False(plain.IsVisible);
        Assert.Equal(0, counter.seen);

        watched.Transform.Position = InView;
        plain.Transform.Position = InView;
        rt.Step(3);
        Assert.True(watched.IsVisible);
        Assert.True(plain.IsVisible);
        // Three steps in view, one call: the hook marks the change and not the state.
        Assert.Equal(1, counter.seen);

        // Out of sight and back: heard again. A parent's move counts as the renderer's own.
        var holder = rt.Create("Holder");
        watched.Transform.SetParent(holder.Transform);
        plain.Transform.SetParent(holder.Transform);
        // The holder was at the origin when the cubes were hung on it, so this carries them from z
        // = 10 to z = -20, behind the camera, without touching their own transforms.
        holder.Transform.Position = new Vector3(0, 0, -30);
        rt.Step();
        Assert.False(watched.IsVisible);
        Assert.False(plain.IsVisible);
        holder.Transform.Position = Vector3.Zero;
        rt.Step();
        Assert.True(watched.IsVisible);
        Assert.True(plain.IsVisible);
        Assert.Equal(2, counter.seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_listener_added_after_the_renderer_is_told_and_a_new_mesh_is_measured(bool drawn)
    {
        using var rt = World(drawn);
        var r = Cube(rt, "Late", OutOfView);
        rt.Step();
        // The renderer has already been through a step without a listener, so a listener noted
        // only at that time would be missed.
        var counter = r.SceneObject.AddComponent<SeenCounter>();
        r.Transform.Position = InView;
        rt.Step();
        Assert.Equal(1, counter.seen);

        // A tiny mesh just behind the camera, then one big enough to reach in front of it.
        var tiny = new Mesh("Tiny", new[] { new Vector3(0, 0, -0.1f), new Vector3(0, 0, -0.2f) }, new Vector3[2], new Vector2[2], Array.Empty<int>());
        r.Transform.Position = new Vector3(0, 0, -1);
        r.Mesh = tiny;
        rt.Step();
        Assert.False(r.IsVisible);
        var long_ = new Mesh("Long", new[] { new Vector3(0, 0, -1), new Vector3(0, 0, 6) }, new Vector3[2], new Vector2[2], Array.Empty<int>());
        // With the renderer at z = -1, Tiny spans -1.1 to -1.2, behind the camera, while Long
        // spans -2 to 5 and reaches into view. The transform stays put, so the new mesh alone must
        // cause a fresh measurement.
        r.Mesh = long_;
        rt.Step();
        Assert.True(r.IsVisible);
        Assert.Equal(2, counter.seen);
        // Vertices moved and measured again: the same mesh, a new box.
        long_.Vertices[1] = new Vector3(0, 0, -0.5f);
        // Long now ends at -1.5 in the world. The renderer's Mesh is not assigned again, so the
        // change has to be noticed through the mesh's bounds.
        long_.RecalculateBounds();
        rt.Step();
        Assert.False(r.IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void pooled_renderers_come_and_go_and_the_list_keeps_the_enabled_ones_in_order(bool drawn)
    {
        using var rt = World(drawn);
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 300; i++) all.Add(Cube(rt, "R" + i, InView));
        rt.Step();
        var expected = new List<MeshRenderer>(all);
        // Every other one goes back to its pool; a third of those come out again, at the end.
        for (int i = 0; i < all.Count; i += 2)
        {
            all[i].SceneObject.SetActive(false);
            expected.Remove(all[i]);
        }
        // Each sixth index was among the even ones switched off, so 50 of the 150 return. They go
        // to the end of the expected list, as a renderer switched on again loses its old place.
        for (int i = 0; i < all.Count; i += 6)
        {
            all[i].SceneObject.SetActive(true);
            expected.Add(all[i]);
        }
        rt.DestroyNow(all[1].SceneObject);
        expected.Remove(all[1]);
        rt.Step();

        // Compares order as well as content: 150 odd ones less the destroyed one, then the 50 that
        // returned, 199 in all.
        Assert.Equal(expected, rt.Rendering.Renderers.ToList());
        Assert.Equal(expected.Count, rt.Rendering.Renderers.Count);
        foreach (var r in all)
            if (!r.IsDestroyed) Assert.Equal(r.SceneObject.ActiveInHierarchy, r.IsVisible);
    }
}
