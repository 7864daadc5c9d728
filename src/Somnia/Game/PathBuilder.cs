using System.Collections;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Rendering;
using Somnia.World;

namespace Somnia.Game;

/// <summary>
/// The path ahead of the walker: lays the chain of segments from the templates of an
/// <see cref="IPathLayout"/>, keeps the turn and straight pools, recycles segments far below and
/// puts coins on each new segment. A plain object: the game controller owns one and runs its
/// routines; a test can drive one on a bare runtime.
/// </summary>
public sealed partial class PathBuilder
{
    public const string LastPlaneTag = "LastPlane";
    public const string TurnLeftPathTag = "TurnLeftPath";
    public const string TurnLeftDownPathTag = "TurnLeftDownPath";
    public const string TurnRightPathTag = "TurnRightPath";

    /// <summary>A segment this far (or more) below the camera is recycled.</summary>
    public const float RecycleDepth = 60f;

    /// <summary>A straight segment starts this far above the last plane of the one before.</summary>
    public const float StepHeight = 1.5f;

    readonly Runtime runtime;
    readonly IPathLayout layout;

    Vector3 planeSize;
    Vector3 fixedPosition;
    Vector3 nextPathPosition;

    int turnPathNumberPooled;
    int goldNumberPooled;
    int pathNumber;
    int pathCounter;
    int recycledCount;

    // Straight segments far below are kept by the template they came from, under an inactive
    // holder, and used again when that template is drawn: recycling in steady play makes no new
    // objects. The pools are first in, first out, so every copy is used in turn and none first
    // wakes late in a long game. While the title shows, each template's pool is filled, a clone a frame, to what
    // the path holds of it at most (see StraightPoolTarget), so play never has to clone.
    readonly Dictionary<SceneObject, Queue<SceneObject>> straightPool = new();
    readonly Dictionary<SceneObject, SceneObject> templateOfStraight = new();
    SceneObject? straightHolder;

    public PathBuilder(Runtime runtime, IPathLayout layout)
    {
        this.runtime = runtime;
        this.layout = layout;
    }

    /// <summary>A segment is leaving the path to be used again; its beams are done with.</summary>
    public event Action<SceneObject>? Recycling;

    /// <summary>The segments in path order, oldest first.</summary>
    public List<SceneObject> Segments { get; } = new();

    /// <summary>World direction in which segments are chained; each turn changes it.</summary>
    public Vector3 CreationDirection { get; set; }

    /// <summary>Changes sign at every turn: negative takes from the left pool, positive from the down-left pool.</summary>
    public int Turn { get; set; } = 1;

    /// <summary>Progress through the opening tier.</summary>
    public int CurrentLevel { get; set; }

    /// <summary>Changes sign at every straight call.</summary>
    public int LevelUp { get; set; } = 1;

    /// <summary>Segments recycled so far this game.</summary>
    public int RecycledCount => recycledCount;

    /// <summary>Step length between two segments (x of the first segment's last plane).</summary>
    public Vector3 PlaneSize => planeSize;

    /// <summary>Where the next segment goes.</summary>
    public Vector3 NextPathPosition => nextPathPosition;

    /// <summary>Creation calls from the last turn to the next, and the calls made since.</summary>
    public int PathNumber => pathNumber;
    public int PathCounter => pathCounter;

    /// <summary>
    /// Start-up: the first segment, the step length, the pools and the first stretch of path, all
    /// in this frame. False, with the reason in the log, when the path cannot grow.
    /// </summary>
    public bool Begin()
    {
        var firstPath = layout.FirstPath;
        if (!SceneObject.Alive(firstPath))
        {
            Log.Error("The game controller has no first path: nothing to walk on.");
            return false;
        }
        Segments.Add(firstPath);
        turnPathNumberPooled = layout.InitialPath;
        goldNumberPooled = 3 * layout.InitialPath;
        var last = LastPlaneOfPath(firstPath);
        if (last is null)
        {
            Log.Error($"The first path '{firstPath.Name}' has no child tagged \"{LastPlaneTag}\": the path cannot grow.");
            return false;
        }
        planeSize = last.GetComponent<MeshRenderer>()?.Bounds.Size ?? Vector3.Zero;
        pathNumber = runtime.Random.Range(layout.MinPathNumber, layout.MaxPathNumber);
        var lp = last.Transform.Position;
        fixedPosition = new Vector3(lp.X, firstPath.Transform.Position.Y, lp.Z);
        CreationDirection = Vector3.UnitX;
        nextPathPosition = fixedPosition + CreationDirection * planeSize.X;
        Prepare();
        return true;
    }

    /// <summary>The first direct child of <paramref name="path"/> tagged "LastPlane", or null.</summary>
    public static SceneObject? LastPlaneOfPath(SceneObject path)
    {
        var t = path.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Tag == LastPlaneTag) return child;
        }
        return null;
    }

    /// <summary>Fills the pools and lays the first stretch of path, all in this frame.</summary>
    public void Prepare()
    {
        FillGoldPool();
        if (turnPathNumberPooled >= 1)
        {
            FillTurnPool(layout.TurnLeftPathArray, layout.TurnLeftPathManager, "turnLeftPathArray");
            FillTurnPool(layout.TurnDownLeftPathArray, layout.TurnDownLeftPathManager, "turnDownLeftPathArray");
        }
        for (int i = 0; i < layout.InitialPath; i++) CreatePath();
    }

    void FillTurnPool(SceneObject[] templates, SceneObject? holder, string arrayName)
    {
        if (templates.Length == 0 || !SceneObject.Alive(holder))
        {
            Log.Error($"The game controller's {arrayName} or its holder is missing: that turn pool stays empty.");
            return;
        }
        for (int i = 0; i < turnPathNumberPooled; i++)
        {
            var clone = runtime.Clone(templates[i % templates.Length], nextPathPosition, Quaternion.Identity);
            clone.Transform.EulerAngles = LastPlaneOfLastSegment()?.Transform.EulerAngles ?? Vector3.Zero;
            clone.SetActive(false);
            clone.Transform.SetParent(holder.Transform, true);
        }
    }

    SceneObject? LastPlaneOfLastSegment() =>
        Segments.Count == 0 ? null : LastPlaneOfPath(Segments[Segments.Count - 1]);

    /// <summary>One creation call: a turn every <see cref="PathNumber"/> calls, otherwise straight segments in the tier order.</summary>
    public void CreatePath()
    {
        pathCounter++;
        if (pathCounter == pathNumber)
        {
            pathCounter = 0;
            pathNumber = runtime.Random.Range(layout.MinPathNumber, layout.MaxPathNumber);
            Turn = -Turn;
            var before = LastPlaneOfLastSegment();
            if (before is not null) CreationDirection = before.Transform.Forward;
            var segment = Turn < 0 ? GetTurnLeftPath() : GetTurnDownLeftPath();
            if (segment is null) return;
            segment.GetComponent<PathController>()?.GetFirstRotation();
            segment.Transform.Position = nextPathPosition;
            CreateGold(segment);
            var last = LastPlaneOfPath(segment);
            if (last is not null)
            {
                var lp = last.Transform.Position;
                fixedPosition = new Vector3(lp.X, segment.Transform.Position.Y, lp.Z);
            }
            else Log.Error($"Turn segment '{segment.Name}' has no child tagged \"{LastPlaneTag}\": the next segment goes where this one began.");
            nextPathPosition = fixedPosition + CreationDirection * planeSize.X;
            Segments.Add(segment);
            return;
        }

        LevelUp = -LevelUp;
        if (LevelUp > 0)
        {
            PlaceStraight(layout.LevelUpPathArray, "levelUpPathArray");
        }
        else if (CurrentLevel <= 3)
        {
            CurrentLevel++;
            PlaceStraight(layout.TierOnePathArray, "tierOnePathArray");
            if (CurrentLevel >= 4)
            {
                CurrentLevel++;
                PlaceStraight(layout.PathArray, "pathArray");
            }
            else PlaceStraight(layout.LevelUpPathArray, "levelUpPathArray");
        }
        else
        {
            CurrentLevel++;
            PlaceStraight(layout.PathArray, "pathArray");
        }
    }

    /// <summary>A template drawn from 0 to the array's length − 1, upper bound excluded.</summary>
    SceneObject? Draw(SceneObject[] templates, string arrayName)
    {
        if (templates.Length == 0)
        {
            Log.Error($"The game controller's {arrayName} is empty: no segment laid.");
            return null;
        }
        return templates[runtime.Random.Range(0, templates.Length - 1)];
    }

    void PlaceStraight(SceneObject[] templates, string arrayName)
    {
        var template = Draw(templates, arrayName);
        if (template is null) return;
        var clone = TakeStraight(template);
        clone.Transform.EulerAngles = LastPlaneOfLastSegment()?.Transform.EulerAngles ?? Vector3.Zero;
        clone.GetComponent<PathController>()?.GetFirstRotation();
        CreateGold(clone);
        var last = LastPlaneOfPath(clone);
        if (last is null)
        {
            Log.Error($"Segment '{clone.Name}' has no child tagged \"{LastPlaneTag}\": it was not laid.");
            templateOfStraight.Remove(clone);
            runtime.DestroyNow(clone);
            return;
        }
        var lp = last.Transform.Position;
        fixedPosition = new Vector3(lp.X, lp.Y + StepHeight, lp.Z);
        nextPathPosition = fixedPosition + CreationDirection * planeSize.X;
        Segments.Add(clone);
    }

    SceneObject TakeStraight(SceneObject template)
    {
        if (straightPool.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var kept = pool.Dequeue();
                if (!SceneObject.Alive(kept)) continue;
                if (!runtime.ResetToTemplate(kept, template))
                {
                    templateOfStraight.Remove(kept);
                    runtime.DestroyNow(kept);
                    continue;
                }
                kept.Transform.SetParent(null, true);
                kept.Transform.Position = nextPathPosition;
                return kept;
            }
        }
        var clone = runtime.Clone(template, nextPathPosition, Quaternion.Identity);
        templateOfStraight[clone] = template;
        return clone;
    }

    void PoolStraight(SceneObject segment, SceneObject template)
    {
        segment.Transform.SetParent(StraightHolder(), true);
        if (!straightPool.TryGetValue(template, out var pool)) straightPool[template] = pool = new Queue<SceneObject>(16);
        pool.Enqueue(segment);
    }

    Transform StraightHolder()
    {
        if (!SceneObject.Alive(straightHolder))
        {
            straightHolder = runtime.Create("StraightPathPool");
            straightHolder.SetActive(false);
            // Room for every template's full pool: recycling never grows the list mid-game.
            straightHolder.Transform.EnsureChildCapacity(256);
        }
        return straightHolder!.Transform;
    }

    /// <summary>
    /// How many copies of one straight template the path can hold at once, with a margin: the
    /// path keeps about <see cref="IPathLayout.InitialPath"/> segments, the straight calls alternate
    /// between the level-up array and the regular one, and each array's share is spread over the
    /// templates its draw can reach. (Soaks of the autopilot never saw more than 8 of a level-up
    /// template or 5 of a regular one on the path; this gives 10 and 6.)
    /// </summary>
    int StraightPoolTarget(int reachable)
    {
        float share = Math.Max(1, layout.InitialPath) / 2f / reachable;
        return (int)MathF.Ceiling(2f * share) + 3;
    }

    // The draw never picks the last entry of an array of two or more.
    static int Reachable(SceneObject[] templates) => Math.Max(1, templates.Length - 1);

    /// <summary>A routine that fills each straight template's pool, a clone a frame, while the title shows.</summary>
    public IEnumerator FillStraightPools()
    {
        // Made under the inactive holder, the copies wake only when the path takes them.
        for (int a = 0; a < 2; a++)
        {
            var templates = a == 0 ? layout.LevelUpPathArray : layout.PathArray;
            if (templates.Length == 0) continue;
            int reachable = Reachable(templates);
            int target = StraightPoolTarget(reachable);
            for (int i = 0; i < reachable; i++)
            {
                var template = templates[i];
                if (!SceneObject.Alive(template)) continue;
                // Its first reuse, maybe late in a long game, then makes nothing.
                runtime.PrepareResetToTemplate(template);
                while (Held(template) < target)
                {
                    var clone = runtime.Clone(template, StraightHolder());
                    templateOfStraight[clone] = template;
                    PoolStraight(clone, template);
                    yield return null;
                }
            }
        }
    }

    // Copies of the template on the path or in its pool.
    int Held(SceneObject template)
    {
        int n = straightPool.TryGetValue(template, out var pool) ? pool.Count : 0;
        for (int i = 0; i < Segments.Count; i++)
            if (templateOfStraight.TryGetValue(Segments[i], out var t) && ReferenceEquals(t, template)) n++;
        return n;
    }

    public SceneObject? GetTurnLeftPath() => TakeTurnPath(layout.TurnLeftPathManager, layout.TurnLeftPathArray, "turnLeftPathArray");

    public SceneObject? GetTurnDownLeftPath() => TakeTurnPath(layout.TurnDownLeftPathManager, layout.TurnDownLeftPathArray, "turnDownLeftPathArray");

    SceneObject? TakeTurnPath(SceneObject? holder, SceneObject[] templates, string arrayName)
    {
        SceneObject? segment;
        if (SceneObject.Alive(holder) && holder.Transform.ChildCount > 0)
        {
            var t = holder.Transform;
            segment = t.GetChild(runtime.Random.Range(0, t.ChildCount)).SceneObject;
        }
        else
        {
            // An exhausted pool grows by one: recycling brings the newcomer back to the holder.
            var template = Draw(templates, arrayName);
            if (template is null) return null;
            Log.Warning($"The pool of {arrayName} was empty; one more segment was made.");
            segment = runtime.Clone(template, nextPathPosition, Quaternion.Identity);
            segment.SetActive(false);
        }
        segment.Transform.EulerAngles = LastPlaneOfLastSegment()?.Transform.EulerAngles ?? Vector3.Zero;
        segment.Transform.SetParent(null, true);
        segment.SetActive(true);
        return segment;
    }

    /// <summary>
    /// One look down the path: recycles the first segment lying <see cref="RecycleDepth"/> or more
    /// below <paramref name="cameraY"/> (or gone) and lays a new one. True when it did.
    /// </summary>
    public bool Refresh(float cameraY)
    {
        for (int i = 0; i < Segments.Count; i++)
        {
            var segment = Segments[i];
            if (SceneObject.Alive(segment) && cameraY - segment.Transform.Position.Y < RecycleDepth) continue;
            if (SceneObject.Alive(segment)) Recycle(segment);
            Segments.RemoveAt(i);
            CreatePath();
            return true;
        }
        return false;
    }

    void Recycle(SceneObject segment)
    {
        recycledCount++;
        Recycling?.Invoke(segment);
        var holder = segment.Tag switch
        {
            TurnLeftPathTag => layout.TurnLeftPathManager,
            TurnRightPathTag => layout.TurnRightPathManager,
            TurnLeftDownPathTag => layout.TurnDownLeftPathManager,
            _ => null,
        };
        if (holder is null || !SceneObject.Alive(holder))
        {
            if (templateOfStraight.TryGetValue(segment, out var template) && SceneObject.Alive(template))
            {
                // Its coins go back to the coin pool; the segment waits for its template's next draw.
                ReturnGold(segment);
                PoolStraight(segment, template);
                return;
            }
            runtime.Destroy(segment);
            return;
        }
        segment.Transform.SetParent(holder.Transform, true);
        segment.GetComponent<PathController>()?.ResetRotation();
        segment.Transform.EulerAngles = Vector3.Zero;
        segment.SetActive(false);
    }
}
