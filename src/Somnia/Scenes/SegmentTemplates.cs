using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.World;
using static Somnia.Scenes.PieceKit;

namespace Somnia.Scenes;

/// <summary>
/// The segments the game controller chains into the path, made once per process. A segment's
/// root sits one step above the last plane before it, so pieces at <see cref="PieceKit.Entry"/>
/// continue level and pieces at 0 are one step up; turn segments stay level throughout.
/// Template draws never yield an array's last entry, so each array ends with a spare copy of its
/// first design.
/// </summary>
internal static class SegmentTemplates
{
    const float E = Entry;

    static readonly Lazy<Set> set = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed record Set(
        SceneObject FirstPath,
        SceneObject[] TierOne,
        SceneObject[] LevelUp,
        SceneObject[] Regular,
        SceneObject[] TurnLeft,
        SceneObject[] TurnDownLeft);

    public static Set All => set.Value;

    static Set Build() => SegmentDecor.Apply(new(
        FirstPath(),
        WithSpare(OneAcross(), AcrossThenAlong(), AlongAfterStep()),
        WithSpare(StepsAcross(), StepsPair(), RisingStep(), DroppingStep()),
        WithSpare(TwoAcross(), PairAndOne(), SpinnerBetween(), ForwardBelt(), BackwardBelt(), SideSlide(), WorldSlide(), Pit(), Windmill(), SpinnerThenAcross()),
        WithSpare(Corner(), BridgeThenCorner()),
        WithSpare(CornerThenAcross(), CornerThenAlong())));

    static SceneObject[] WithSpare(params SceneObject[] designs)
    {
        var all = new SceneObject[designs.Length + 1];
        designs.CopyTo(all, 0);
        all[^1] = designs[0];
        return all;
    }

    static SceneObject Segment(string name, string tag = "Untagged", bool rotator = true)
    {
        var root = SceneObject.NewTemplate(name);
        root.Tag = tag;
        root.AddComponent<PathController>().isRotator = rotator;
        return root;
    }

    /// <summary>Where the walk begins: four planes, the walker on the first.</summary>
    static SceneObject FirstPath()
    {
        var s = Segment("FirstPath");
        Plane(s, 0, E); Plane(s, 4, E); Plane(s, 8, E); LastPlane(s, 12, E);
        return s;
    }

    // ------------------------------------------------------------ tier one: one idea each

    static SceneObject OneAcross()
    {
        var s = Segment("Tier_OneAcross");
        Plane(s, 0, E); Plane(s, 4, E); Bridge(s, 8, E, across: true); Plane(s, 12, 0); LastPlane(s, 16, 0);
        return s;
    }

    static SceneObject AcrossThenAlong()
    {
        var s = Segment("Tier_AcrossThenAlong");
        Plane(s, 0, E); Bridge(s, 4, E, across: true); Plane(s, 8, E); Bridge(s, 12, 0, across: false); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    static SceneObject AlongAfterStep()
    {
        var s = Segment("Tier_AlongAfterStep");
        Plane(s, 0, E); Plane(s, 4, E); Plane(s, 8, 0); Bridge(s, 12, 0, across: false); LastPlane(s, 16, 0);
        return s;
    }

    // ------------------------------------------------------------ level up: two steps of climb

    static SceneObject StepsAcross()
    {
        var s = Segment("LevelUp_StepsAcross");
        Plane(s, 0, E); Bridge(s, 4, E, across: true); Plane(s, 8, 0); Plane(s, 12, 1.5f); LastPlane(s, 16, 1.5f);
        return s;
    }

    static SceneObject StepsPair()
    {
        var s = Segment("LevelUp_StepsPair");
        Plane(s, 0, E); Plane(s, 4, 0); Bridge(s, 8, 0, across: true); Bridge(s, 12, 0, across: true); Plane(s, 16, 1.5f); LastPlane(s, 20, 1.5f);
        return s;
    }

    static SceneObject RisingStep()
    {
        var s = Segment("LevelUp_RisingStep", rotator: false);
        Plane(s, 0, E); Plane(s, 4, E); Plane(s, 8, 0); Riser(s, 12, 0, 0.5f); Plane(s, 16, 1.5f); LastPlane(s, 20, 1.5f);
        return s;
    }

    static SceneObject DroppingStep()
    {
        var s = Segment("LevelUp_DroppingStep", rotator: false);
        Plane(s, 0, E); Plane(s, 4, 0); Plane(s, 8, 0); Dropper(s, 12, 0, 0.5f); Plane(s, 16, 1.5f); LastPlane(s, 20, 1.5f);
        return s;
    }

    // ------------------------------------------------------------ regular: the mix

    static SceneObject TwoAcross()
    {
        var s = Segment("Regular_TwoAcross");
        Plane(s, 0, E); Bridge(s, 4, E, across: true); Plane(s, 8, E); Bridge(s, 12, 0, across: true); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    static SceneObject PairAndOne()
    {
        var s = Segment("Regular_PairAndOne");
        Plane(s, 0, E); Bridge(s, 4, E, across: false); Bridge(s, 8, E, across: false); Plane(s, 12, 0); Bridge(s, 16, 0, across: true); Plane(s, 20, 0); LastPlane(s, 24, 0);
        return s;
    }

    static SceneObject SpinnerBetween()
    {
        var s = Segment("Regular_SpinnerBetween");
        Plane(s, 0, E); Bridge(s, 4, E, across: true); Spinner(s, 8, E); Bridge(s, 12, E, across: true); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    static SceneObject ForwardBelt()
    {
        var s = Segment("Regular_ForwardBelt");
        var path = s.GetComponent<PathController>()!;
        path.isConveyer = true;
        path.conveyerForward = true;
        Plane(s, 0, E); Conveyor(s, 4, E, forward: true, across: false); Conveyor(s, 8, E, forward: true, across: false); Plane(s, 12, 0); LastPlane(s, 16, 0);
        return s;
    }

    static SceneObject BackwardBelt()
    {
        var s = Segment("Regular_BackwardBelt");
        var path = s.GetComponent<PathController>()!;
        path.isConveyer = true;
        path.conveyerForward = false;
        Plane(s, 0, E); Conveyor(s, 4, E, forward: false, across: true); Conveyor(s, 8, E, forward: false, across: true); Plane(s, 12, 0); LastPlane(s, 16, 0);
        return s;
    }

    static SceneObject SideSlide()
    {
        var s = Segment("Regular_SideSlide", rotator: false);
        Plane(s, 0, E); Plane(s, 4, E); Plane(s, 8, 0); SideSlider(s, 12, 0, 1.0f); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    static SceneObject WorldSlide()
    {
        var s = Segment("Regular_WorldSlide", rotator: false);
        Plane(s, 0, E); Plane(s, 4, 0); Plane(s, 8, 0); WorldSlider(s, 12, 0, 0.8f); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    static SceneObject Pit()
    {
        var s = Segment("Regular_Pit", rotator: false);
        Riser(s, 0, E, 0.4f, pit: true); Plane(s, 4, 0); Plane(s, 8, 0); LastPlane(s, 12, 0);
        return s;
    }

    static SceneObject Windmill()
    {
        var s = Segment("Regular_Windmill");
        s.GetComponent<PathController>()!.isSpinner = true;
        Plane(s, 0, E); SpinnerBeam(s, 4, E, across: true); Plane(s, 8, E); SpinnerBeam(s, 12, 0, across: false); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    static SceneObject SpinnerThenAcross()
    {
        var s = Segment("Regular_SpinnerThenAcross");
        Plane(s, 0, E); Spinner(s, 4, E); Plane(s, 8, E); Bridge(s, 12, 0, across: true); Plane(s, 16, 0); LastPlane(s, 20, 0);
        return s;
    }

    // ------------------------------------------------------------ turns: always to the left, level

    static SceneObject Corner()
    {
        var s = Segment("TurnLeft_Corner", GameManager.TurnLeftPathTag);
        Plane(s, 0, E); PieceKit.Corner(s, 4, E); Plane(s, 4, E, 4, -90); LastPlane(s, 4, E, 8, -90);
        return s;
    }

    static SceneObject BridgeThenCorner()
    {
        var s = Segment("TurnLeft_BridgeThenCorner", GameManager.TurnLeftPathTag);
        Plane(s, 0, E); Bridge(s, 4, E, across: true); Plane(s, 8, E); PieceKit.Corner(s, 12, E); Plane(s, 12, E, 4, -90); LastPlane(s, 12, E, 8, -90);
        return s;
    }

    static SceneObject CornerThenAcross()
    {
        var s = Segment("TurnLeftDown_CornerThenAcross", GameManager.TurnLeftDownPathTag);
        Plane(s, 0, E); PieceKit.Corner(s, 4, E); Bridge(s, 4, E, across: true, z: 4, pathYaw: -90); Plane(s, 4, E, 8, -90); LastPlane(s, 4, E, 12, -90);
        return s;
    }

    static SceneObject CornerThenAlong()
    {
        var s = Segment("TurnLeftDown_CornerThenAlong", GameManager.TurnLeftDownPathTag);
        Plane(s, 0, E); Plane(s, 4, E); PieceKit.Corner(s, 8, E); Bridge(s, 8, E, across: false, z: 4, pathYaw: -90); Plane(s, 8, E, 8, -90); LastPlane(s, 8, E, 12, -90);
        return s;
    }
}
