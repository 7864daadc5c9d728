/*
 * Checks how templates are cloned into a runtime and how scene loads replace its objects. The
 * clone test fills a template with inner and outer references, clones it and compares both sides
 * by identity. The load tests register scene builders by name, ask for loads and step the runtime,
 * because Load and LoadAsync only take effect as frames pass, while LoadNow has built its scene on
 * return.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;

namespace Somnia.Tests.Engine.Core;

public class CloneAndSceneTests
{
    /// <summary>
    /// Has one field for each shape of data the clone must handle: a direct object, a component, an
    /// array, a list and a plain value. Awake records what it could see at that moment.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public SceneObject? child;
        public Probe? probe;
        public Transform[] points = Array.Empty<Transform>();
        public List<SceneObject> outside = new();
        public int value;
        public bool awakeRan;
        public bool sawChildProbe;
        protected override void Awake()
        {
            awakeRan = true;
            // Awake of a clone sees the whole copy already in place.
            sawChildProbe = probe is not null && probe.SceneObject == child;
        }
    }

    [Fact]
    public void a_clone_gets_its_own_copies_with_inner_references_remapped_and_outer_ones_kept()
    {
        using var rt = new HeadlessRuntime();
        var outsider = rt.Create("outsider");
        var template = SceneObject.NewTemplate("Segment");
        var child = template.CreateChild("Bridge");
        child.Tag = "Bridge";
        var h = template.AddComponent<Holder>();
        h.child = child;
        h.probe = child.AddComponent<Probe>();
        // Mixes an inner and an outer reference in one array, so remapping has to be decided
        // element by element.
        h.points = new[] { child.Transform, outsider.Transform };
        h.outside.Add(outsider);
        h.value = 7;
        // Adding a component to a template does not run its Awake; that happens on the copy,
        // inside Clone.
        Assert.False(h.awakeRan);

        var copy = rt.Clone(template, new Vector3(1, 2, 3), Mathx.Euler(0, 90, 0));
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.True(ch.awakeRan);
        Assert.True(ch.sawChildProbe);
        Assert.Same(copy.Transform.Find("Bridge")!.SceneObject, ch.child);
        Assert.Equal("Bridge", ch.child!.Tag);
        Assert.Same(ch.child.GetComponent<Probe>(), ch.probe);
        Assert.Same(ch.child.Transform, ch.points[0]);
        Assert.Same(outsider.Transform, ch.points[1]);
        // The containers must be new even where an element is shared, or a change to the copy's
        // list would alter the template.
        Assert.NotSame(h.points, ch.points);
        Assert.NotSame(h.outside, ch.outside);
        Assert.Same(outsider, ch.outside[0]);
        Assert.NotSame(h.probe!.journal, ch.probe!.journal);
        Assert.Equal(7, ch.value);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The template's child has the same tag, yet the search yields the copy's child: the
        // template is not among the runtime's objects.
        Assert.Same(copy, rt.FindWithTag("Bridge")!.Transform.Parent!.SceneObject);
        Assert.Null(h.probe.journal.Find(s => s.EndsWith("Awake")));
    }

    [Fact]
    public void a_load_destroys_what_is_not_kept_and_keeps_what_is()
    {
        using var rt = new HeadlessRuntime();
        int builds = 0;
        rt.Scenes.Register("A", b => { builds++; b.Create("fromA"); });
        rt.Scenes.Register("B", b => b.Create("fromB"));
        rt.Scenes.LoadNow("A");
        var kept = rt.Create("kept");
        var keptChild = rt.Create("keptChild", kept.Transform);
        // Only the parent is marked; the child has to survive through it.
        rt.KeepAcrossLoads(kept);
        var fromA = rt.FindByName("fromA")!;

        rt.Scenes.Load("B");
        Assert.False(fromA.IsDestroyed); // switch waits for the end of the frame
        rt.Step();
        Assert.True(fromA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.NotNull(rt.FindByName("fromB"));
        Assert.Equal("B", rt.Scenes.ActiveScene);

        rt.Scenes.Load("Nowhere");
        rt.Step();
        // An unknown name is reported as an error when the load is carried out, and the current
        // scene stays active.
        Assert.True(rt.LogLines.Contains("Nowhere", LogLevel.Error));
        Assert.Equal("B", rt.Scenes.ActiveScene);
    }

    [Fact]
    public void the_latest_load_asked_for_wins_over_one_still_loading()
    {
        using var rt = new HeadlessRuntime();
        rt.Scenes.Register("A", b => b.Create("a"));
        rt.Scenes.Register("B", b => b.Create("b"));
        // A restart pressed while the loading screen loads in the background.
        rt.Scenes.LoadAsync("A");
        rt.Scenes.Load("B");
        rt.Step(6);
        // A count of 1 shows that the background load of A was dropped, not finished first and
        // then replaced.
        Assert.Equal(("B", 1), (rt.Scenes.ActiveScene, rt.Scenes.LoadCount));
        Assert.Null(rt.FindByName("a"));
        // And the other way round: a background load asked for after a plain one.
        rt.Scenes.Load("B");
        var op = rt.Scenes.LoadAsync("A")!;
        rt.Step(6);
        Assert.True(op.IsDone);
        // The count goes from 1 to 2, not 3, so the plain load of B was superseded before it ran.
        Assert.Equal(("A", 2), (rt.Scenes.ActiveScene, rt.Scenes.LoadCount));
    }

    [Fact]
    public void an_async_load_reports_progress_and_completes_over_a_few_frames()
    {
        using var rt = new HeadlessRuntime();
        rt.Scenes.Register("A", b => b.Create("a"));
        var op = rt.Scenes.LoadAsync("A")!;
        var progress = new List<float>();
        // Progress is read after each frame, so the last entry belongs to the frame that completed
        // the load; the limit of 10 stops a load that never finishes.
        for (int i = 0; i < 10 && !op.IsDone; i++) { rt.Step(); progress.Add(op.Progress); }
        Assert.True(op.IsDone);
        Assert.True(progress.Count >= 2);
        Assert.Equal(1f, progress[^1]);
        Assert.NotNull(rt.FindByName("a"));
    }
}
