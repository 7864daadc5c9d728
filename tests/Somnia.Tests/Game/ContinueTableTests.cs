using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.World;

namespace Somnia.Tests.Game;

/// <summary>
/// A continue at every kind of piece, on the real segment templates: the walker is made to fall at
/// the piece, is put back, resumes, and a player who needs a second after the resume to react
/// (the autopilot, switched on one second late) gets it through the rest of the path.
/// </summary>
public class ContinueTableTests
{
    public enum Spoil
    {
        /// <summary>No tap at all: an across bridge, a riser or a pit is left as it is.</summary>
        NoTap,

        /// <summary>One tap at once: bridges laid along turn across.</summary>
        TapAtOnce,

        /// <summary>The first moving beam is stopped well off the path.</summary>
        StopOffPath,

        /// <summary>The autopilot plays the first moving beam, then the next is left alone.</summary>
        PlayFirstMover,

        /// <summary>The autopilot plays the first moving beam, then the next gets its tap too late.</summary>
        LateTapOnSecondMover,
    }

    [Theory]
    [InlineData("Tier_AcrossThenAlong", Spoil.NoTap)]
    [InlineData("Tier_AlongThenAcross", Spoil.TapAtOnce)]
    [InlineData("LevelUp_TurntableFirst", Spoil.NoTap)]
    [InlineData("Regular_ForwardBelt", Spoil.TapAtOnce)]
    [InlineData("Regular_Windmill", Spoil.NoTap)]
    [InlineData("Regular_SlideThenRise", Spoil.StopOffPath)]
    [InlineData("Regular_SlideThenRise", Spoil.PlayFirstMover)]
    [InlineData("Regular_SlideThenDrop", Spoil.StopOffPath)]
    [InlineData("Regular_SlideThenDrop", Spoil.LateTapOnSecondMover)]
    [InlineData("Regular_PitThenSlide", Spoil.NoTap)]
    public void A_continue_at_each_kind_of_piece_can_be_won(string design, Spoil spoil)
    {
        var template = Template(design);
        var (rt, gm) = Worlds.Paths(g =>
        {
            g.tierOnePathArray = g.levelUpPathArray = g.pathArray = new[] { template, template };
            g.initialPath = 5;
            StandOnFirstPath(g);
        }, withPlayer: true, first: SegmentTemplates.All.FirstPath);
        using var _ = rt;
        rt.Create("screens").AddComponent<OfferRecorder>();
        gm.uIManager = rt.FindFirst<OfferRecorder>();
        var pc = gm.playerController!;
        FollowWith(rt, pc);
        ScoreManager.Instance!.AddScore(1);

        gm.StartGame();
        Spoiling(rt, gm, pc, spoil);
        Assert.True(rt.StepUntil(() => pc.playerFell, 60 * 60), $"{design}: the walker never fell ({spoil})");
        var fellAt = pc.PreviousPlane;
        rt.StepSeconds(0.5f);

        gm.RecoverLostGame(false);
        Assert.True(Flat(pc.Transform.Position - fellAt!.Transform.Position).Length() > 1f, "put back at the start of its plane");
        rt.Step();
        gm.StartGame();
        // The player takes a second to react: nothing may need a tap before then.
        rt.StepSeconds(1f);
        Assert.False(pc.playerFell, $"{design}: fell within a second of the resume");
        Assert.Null(rt.Commands.Run("autopilot", "on"));
        int score = ScoreManager.Instance.Score;
        rt.StepUntil(() => pc.playerFell || ScoreManager.Instance.Score >= score + 12, 60 * 40);
        Assert.False(pc.playerFell, $"{design}: fell again after the continue at score {ScoreManager.Instance.Score}");
        Assert.True(ScoreManager.Instance.Score >= score + 12, $"{design}: stuck at score {ScoreManager.Instance.Score}");
    }

    [Fact]
    public void A_pit_filled_by_a_continue_keeps_its_one_entry_and_takes_no_tap()
    {
        var template = Template("Regular_PitThenSlide");
        var (rt, gm) = Worlds.Paths(g =>
        {
            g.tierOnePathArray = g.levelUpPathArray = g.pathArray = new[] { template, template };
            StandOnFirstPath(g);
        }, withPlayer: true, first: SegmentTemplates.All.FirstPath);
        using var _ = rt;
        rt.Create("screens").AddComponent<OfferRecorder>();
        gm.uIManager = rt.FindFirst<OfferRecorder>();
        var pc = gm.playerController!;
        FollowWith(rt, pc);
        ScoreManager.Instance!.AddScore(1);
        gm.StartGame();
        Assert.True(rt.StepUntil(() => pc.playerFell, 60 * 30));
        var pit = gm.listMovingPlane[0];
        gm.RecoverLostGame(false);
        gm.StartGame();
        // The player's first tap after the resume is for what lies beyond: the filled pit stays.
        rt.Step();
        gm.InjectTap();
        rt.StepSeconds(3f);
        Assert.Equal(PlaneController.PitRestHeight, pit.Transform.LocalPosition.Y);
        int entries = 0;
        foreach (var o in gm.listMovingPlane) if (ReferenceEquals(o, pit)) entries++;
        Assert.Equal(1, entries);
    }

    /// <summary>The game's first segment lies one step below its root: the walker stands on its first plane.</summary>
    static void StandOnFirstPath(GameManager g) =>
        g.playerController!.Transform.Position = new Vector3(0f, PieceKit.Entry + PlayerController.StandHeight, 0f);

    static SceneObject Template(string name)
    {
        foreach (var array in new[] { SegmentTemplates.All.TierOne, SegmentTemplates.All.LevelUp, SegmentTemplates.All.Regular })
            foreach (var t in array)
                if (t.Name == name) return t;
        throw new ArgumentException($"no segment template '{name}'");
    }

    /// <summary>A camera riding behind the walker, so the moving beams ahead are seen.</summary>
    static void FollowWith(Runtime rt, PlayerController pc)
    {
        var cam = rt.FindWithTag("MainCamera")!;
        cam.Transform.SetParent(pc.Transform, false);
        cam.Transform.LocalPosition = new Vector3(-10f, 9f, -4f);
        cam.Transform.LookAt(pc.Transform.Position + new Vector3(8f, 0f, 0f));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static void Spoiling(HeadlessRuntime rt, GameManager gm, PlayerController pc, Spoil spoil)
    {
        switch (spoil)
        {
            case Spoil.NoTap:
                break;
            case Spoil.TapAtOnce:
                rt.Step(5);
                gm.InjectTap();
                break;
            case Spoil.StopOffPath:
                Assert.True(rt.StepUntil(() =>
                {
                    var p = gm.NextMovingPlane();
                    return p is not null && p.isVisible && p.inRange && OffPath(p) > 2f;
                }, 60 * 30), "the beam never came in reach off the path");
                gm.InjectTap();
                break;
            case Spoil.PlayFirstMover:
            case Spoil.LateTapOnSecondMover:
                rt.Commands.Run("autopilot", "on");
                Assert.True(rt.StepUntil(() => gm.ListIndex >= 1 && gm.listMovingPlane[0].GetComponent<PlaneController>()!.stopMoving, 60 * 30));
                rt.Commands.Run("autopilot", "off");
                if (spoil == Spoil.LateTapOnSecondMover)
                {
                    // Tapped as the walker is about to step off: the beam arrives after it has gone.
                    Assert.True(rt.StepUntil(() =>
                    {
                        var p = gm.NextMovingPlane();
                        return p is not null && p.inRange && Flat(p.Transform.Position - pc.Transform.Position).Length() < 2.6f;
                    }, 60 * 30));
                    gm.InjectTap();
                }
                break;
        }
    }

    /// <summary>How far a sliding beam lies off the path, sideways (the fixture's path runs along x).</summary>
    static float OffPath(PlaneController p) => MathF.Abs(p.Transform.LocalPosition.Z);
}
