using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Storage;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.World;

namespace Somnia.Tests.Game;

/// <summary>
/// Worlds for the game's tests: the real scene "Main", and small fixture scenes with a game
/// controller over simple segment templates (a plane and a last plane, one step long).
/// </summary>
internal static class Worlds
{
    public const string Fixture = "Fixture";

    /// <summary>"Main", loaded and started (its first frame has run, so the path is laid).</summary>
    public static HeadlessRuntime LoadMain(MemorySettingsBackend? settings = null, float frameTime = 1f / 60f, int seed = 12345)
    {
        var rt = new HeadlessRuntime(new HeadlessOptions { SettingsBackend = settings, FrameTime = frameTime, Seed = seed });
        GameSetup.Open(rt, scene: MainScene.Name);
        rt.Step();
        return rt;
    }

    public static GameManager Game(Runtime rt) => rt.FindWithTag(GameManager.ControllerTag)!.GetComponent<GameManager>()!;

    /// <summary>Starts the walk the way the title's tap does, once the title takes taps.</summary>
    public static void Start(HeadlessRuntime rt)
    {
        Assert.True(rt.StepUntil(() => rt.Commands.Run("start") is null, 300), "the game never took a start");
    }

    /// <summary>
    /// A fixture scene: a camera high above, the singletons for score, coins and sound, and a game
    /// controller whose settings <paramref name="configure"/> sets before it starts.
    /// </summary>
    public static (HeadlessRuntime Rt, GameManager Game) Paths(Action<GameManager> configure, int seed = 12345, bool withPlayer = false, SceneObject? first = null)
    {
        var rt = new HeadlessRuntime(new HeadlessOptions { Seed = seed });
        rt.Scenes.Register(Fixture, b =>
        {
            b.Create("ScoreManager").AddComponent<ScoreManager>();
            b.Create("CoinManager").AddComponent<CoinManager>();
            Spawn.Sounds(b.Runtime);

            Spawn.MainCamera(b.Runtime, new Vector3(0f, 20f, -30f));

            var go = b.Create("gameManager");
            go.Tag = GameManager.ControllerTag;
            var gm = go.AddComponent<GameManager>();
            gm.firstPath = b.Runtime.Clone(first ?? Straight("first"), Vector3.Zero, Quaternion.Identity);
            gm.initialPath = 4;
            gm.minPathNumber = gm.maxPathNumber = 100;
            gm.rotateBridgeTime = 0.3f;
            gm.goldFrequency = 0f;
            gm.goldPrefab = Coin.Value;
            gm.tierOnePathArray = new[] { Straight("tier") };
            gm.levelUpPathArray = new[] { Straight("levelUp") };
            gm.pathArray = new[] { Straight("regular") };
            gm.turnLeftPathArray = new[] { Turn("left", GameManager.TurnLeftPathTag) };
            gm.turnDownLeftPathArray = new[] { Turn("downLeft", GameManager.TurnLeftDownPathTag) };
            gm.turnLeftPathManager = b.Create("turnLeftPathManager");
            gm.turnRightPathManager = b.Create("turnRightPathManager");
            gm.turnDownLeftPathManager = b.Create("turnDownLeftPathManager");
            if (withPlayer)
            {
                // Standing on the first plane: its origin is one standing height below.
                var pc = WalkerBuilder.Build(b, new Vector3(0f, PlayerController.StandHeight, 0f), 4f);
                pc.gameManager = gm;
                gm.playerController = pc;
            }
            configure(gm);
        });
        rt.Scenes.LoadNow(Fixture);
        rt.Step();
        return (rt, Game(rt));
    }

    static readonly Lazy<SceneObject> Coin = new(CoinTemplate.Build);

    /// <summary>A straight segment: a plane at the root and its last plane one step on, <paramref name="lastHeight"/> up.</summary>
    public static SceneObject Straight(string name, float lastHeight = 0f)
    {
        var s = SceneObject.NewTemplate(name);
        s.AddComponent<PathController>();
        PieceKit.Plane(s, 0f, 0f);
        PieceKit.LastPlane(s, PieceKit.Step, lastHeight);
        return s;
    }

    /// <summary>A left turn: plane, corner, and the last plane heading along the segment's forward.</summary>
    public static SceneObject Turn(string name, string tag)
    {
        var s = SceneObject.NewTemplate(name);
        s.Tag = tag;
        s.AddComponent<PathController>();
        PieceKit.Plane(s, 0f, 0f);
        PieceKit.Bridge(s, 4f, 0f, across: false);
        PieceKit.Corner(s, 8f, 0f);
        PieceKit.LastPlane(s, 8f, 0f, 4f, -90f);
        return s;
    }

    /// <summary>
    /// A walk for the walker's tests: a segment of pieces along +x, one step apart, from a
    /// letter each: P plane, U plane one step up, B bridge along, X bridge across, S spinner,
    /// F and K forward and backward conveyors (the segment becomes a conveyor), _ a gap. The last
    /// piece is the last plane.
    /// </summary>
    public static SceneObject Walk(string pieces)
    {
        var s = SceneObject.NewTemplate("walk");
        var path = s.AddComponent<PathController>();
        float y = 0f;
        for (int i = 0; i < pieces.Length; i++)
        {
            float x = i * PieceKit.Step;
            bool last = i == pieces.Length - 1;
            switch (pieces[i])
            {
                case 'U': y += 1.5f; goto case 'P';
                case 'P': if (last) PieceKit.LastPlane(s, x, y); else PieceKit.Plane(s, x, y); break;
                case 'B': PieceKit.Bridge(s, x, y, across: false); break;
                case 'X': PieceKit.Bridge(s, x, y, across: true); break;
                case 'S': PieceKit.Spinner(s, x, y); break;
                case 'F': path.isConveyer = path.conveyerForward = true; PieceKit.Conveyor(s, x, y, forward: true, across: false); break;
                case 'K': path.isConveyer = true; PieceKit.Conveyor(s, x, y, forward: false, across: false); break;
                case '_': break;
                default: throw new ArgumentException($"no piece '{pieces[i]}'");
            }
        }
        return s;
    }

    /// <summary>Names of the listed segments after the first, in path order.</summary>
    public static List<string> Laid(GameManager gm)
    {
        var names = new List<string>();
        for (int i = 1; i < gm.listPath.Count; i++) names.Add(gm.listPath[i].Name);
        return names;
    }
}
