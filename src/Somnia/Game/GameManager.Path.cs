using System.Collections;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Progression;

namespace Somnia.Game;

// The path's settings as the scene sets them, and the path's names on the controller: the work
// is done by its PathBuilder, which reads these fields each time it needs one.
public sealed partial class GameManager : IPathLayout
{
    public const string LastPlaneTag = PathBuilder.LastPlaneTag;
    public const string TurnLeftPathTag = PathBuilder.TurnLeftPathTag;
    public const string TurnLeftDownPathTag = PathBuilder.TurnLeftDownPathTag;
    public const string TurnRightPathTag = PathBuilder.TurnRightPathTag;

    /// <summary>A segment this far (or more) below the camera is recycled.</summary>
    public const float RecycleDepth = PathBuilder.RecycleDepth;

    /// <summary>A straight segment starts this far above the last plane of the one before.</summary>
    public const float StepHeight = PathBuilder.StepHeight;

    /// <summary>Height of a coin above the origin of its plane.</summary>
    public const float GoldHeight = PathBuilder.GoldHeight;

    public SceneObject? turnLeftPathManager;
    public SceneObject? turnRightPathManager;
    public SceneObject? turnDownLeftPathManager;
    public SceneObject? firstPath;
    public SceneObject[] tierOnePathArray = Array.Empty<SceneObject>();
    public SceneObject[] pathArray = Array.Empty<SceneObject>();
    public SceneObject[] levelUpPathArray = Array.Empty<SceneObject>();
    public SceneObject[] turnLeftPathArray = Array.Empty<SceneObject>();
    public SceneObject[] turnDownLeftPathArray = Array.Empty<SceneObject>();

    /// <summary>The coin template (with a <see cref="World.GoldController"/>).</summary>
    public SceneObject? goldPrefab;

    PathBuilder? pathBuilder;

    /// <summary>The path's builder: made on first use, so the scene may set its state before the game starts.</summary>
    public PathBuilder PathBuilder
    {
        get
        {
            if (pathBuilder is null)
            {
                pathBuilder = new PathBuilder(Runtime, this);
                pathBuilder.Recycling += ForgetSettledBeams;
            }
            return pathBuilder;
        }
    }

    /// <summary>The segments in path order, oldest first.</summary>
    public List<SceneObject> listPath => PathBuilder.Segments;

    /// <summary>World direction in which segments are chained; each turn changes it.</summary>
    public Vector3 pathCreationDirection
    {
        get => PathBuilder.CreationDirection;
        set => PathBuilder.CreationDirection = value;
    }

    /// <summary>Changes sign at every turn: negative takes from the left pool, positive from the down-left pool.</summary>
    public int turn
    {
        get => PathBuilder.Turn;
        set => PathBuilder.Turn = value;
    }

    /// <summary>Progress through the opening tier.</summary>
    public int currentLevel
    {
        get => PathBuilder.CurrentLevel;
        set => PathBuilder.CurrentLevel = value;
    }

    /// <summary>Changes sign at every straight call.</summary>
    public int levelUp
    {
        get => PathBuilder.LevelUp;
        set => PathBuilder.LevelUp = value;
    }

    /// <summary>Segments recycled so far this game.</summary>
    public int RecycledCount => PathBuilder.RecycledCount;

    /// <summary>Step length between two segments (x of the first segment's last plane).</summary>
    public Vector3 PlaneSize => PathBuilder.PlaneSize;

    /// <summary>Where the next segment goes.</summary>
    public Vector3 NextPathPosition => PathBuilder.NextPathPosition;

    /// <summary>Creation calls from the last turn to the next, and the calls made since.</summary>
    public int PathNumber => PathBuilder.PathNumber;
    public int PathCounter => PathBuilder.PathCounter;

    void StartUp()
    {
        ScoreManager.Instance?.Reset();
        if (!PathBuilder.Begin()) return;
        StartRoutine(CheckAndRefeshPath());
        StartRoutine(PathBuilder.FillStraightPools());
    }

    /// <summary>The first direct child of <paramref name="path"/> tagged "LastPlane", or null.</summary>
    public SceneObject? LastPlaneOfPath(SceneObject path) => PathBuilder.LastPlaneOfPath(path);

    /// <summary>Fills the pools and lays the first stretch of path, all in this frame.</summary>
    public void CRPrepareGame() => PathBuilder.Prepare();

    /// <summary>One creation call: a turn every <see cref="PathNumber"/> calls, otherwise straight segments in the tier order.</summary>
    public void CreatePath() => PathBuilder.CreatePath();

    public SceneObject? GetTurnLeftPath() => PathBuilder.GetTurnLeftPath();

    public SceneObject? GetTurnDownLeftPath() => PathBuilder.GetTurnDownLeftPath();

    /// <summary>Puts coins above the planes (children not tagged "Bridge") of a newly laid segment.</summary>
    public void CreateGold(SceneObject path) => PathBuilder.CreateGold(path);

    /// <summary>Takes the oldest coin of the pool, active and without parent; makes one when the pool is empty.</summary>
    public SceneObject? GetGold() => PathBuilder.GetGold();

    /// <summary>Each frame: recycles the first segment lying 60 or more below the camera and lays a new one.</summary>
    public IEnumerator CheckAndRefeshPath()
    {
        while (true)
        {
            if (gameOver) yield break;
            var cam = Runtime.Rendering.MainCamera;
            if (cam is not null) PathBuilder.Refresh(cam.Transform.Position.Y);
            yield return null;
        }
    }

    int IPathLayout.InitialPath => initialPath;
    int IPathLayout.MinPathNumber => minPathNumber;
    int IPathLayout.MaxPathNumber => maxPathNumber;
    float IPathLayout.GoldFrequency => goldFrequency;
    SceneObject? IPathLayout.GoldPrefab => goldPrefab;
    SceneObject? IPathLayout.FirstPath => firstPath;
    SceneObject[] IPathLayout.TierOnePathArray => tierOnePathArray;
    SceneObject[] IPathLayout.LevelUpPathArray => levelUpPathArray;
    SceneObject[] IPathLayout.PathArray => pathArray;
    SceneObject[] IPathLayout.TurnLeftPathArray => turnLeftPathArray;
    SceneObject[] IPathLayout.TurnDownLeftPathArray => turnDownLeftPathArray;
    SceneObject? IPathLayout.TurnLeftPathManager => turnLeftPathManager;
    SceneObject? IPathLayout.TurnRightPathManager => turnRightPathManager;
    SceneObject? IPathLayout.TurnDownLeftPathManager => turnDownLeftPathManager;
}
