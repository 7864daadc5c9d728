using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.World;
using static Somnia.Scenes.PieceKit;

namespace Somnia.Scenes;

/// <summary>
/// The segments the game controller chains into the path, made once per process from the layouts
/// below. A segment's root sits one step above the last plane before it, so pieces laid at
/// <see cref="PieceKit.Entry"/> continue level and each '^' climbs one step; turn segments stay
/// level throughout. Template draws never yield an array's last entry, so each array ends with a
/// spare copy of its first design.
/// </summary>
/// <remarks>
/// The tiers set the pace. The opening (tier one) and every level-up segment hold only bridges,
/// each group led by two planes, so the first taps have time. The regular mix packs a decision
/// every two or three pieces: bridge groups one plane apart, turntables, belts, sliding and rising
/// beams and pits. Layout letters, one piece each, one step apart along the way:
/// <list type="bullet">
/// <item>P plane, L last plane, C corner (the path turns left; later pieces follow the new way)</item>
/// <item>X bridge across the way, B bridge along it (both swing on every tap)</item>
/// <item>S turntable, W and w spinning beam across and along (the segment spins: a quarter the same way each tap)</item>
/// <item>F and K belt forward and backward (the segment becomes a conveyor), H a bridge that stays put</item>
/// <item>Z beam sliding across, Y beam sliding along the world's z, R rising beam, D dropping beam, O pit</item>
/// <item>'^' before a piece: it and what follows are one step higher</item>
/// </list>
/// </remarks>
internal static class SegmentTemplates
{
    /// <summary>One segment's design: its name, tag and layout.</summary>
    public sealed record Design(string Name, string Layout, string Tag = "Untagged");

    public static readonly Design First = new("FirstPath", "PPPL");

    public static readonly Design[] TierOneDesigns =
    {
        new("Tier_AcrossThenAlong", "PXX^PPBBPL"),
        new("Tier_AlongThenAcross", "P^BBPPXXPL"),
        new("Tier_AcrossRun", "PXXX^PPBPL"),
    };

    public static readonly Design[] LevelUpDesigns =
    {
        new("LevelUp_Pairs", "PXSX^PBB^PXXL"),
        new("LevelUp_AlongFirst", "PBB^PXSX^PBBL"),
        new("LevelUp_TurntableStair", "PXSX^PB^PXXL"),
        new("LevelUp_TurntableFirst", "P^SXXPBB^PXXL"),
    };

    public static readonly Design[] RegularDesigns =
    {
        new("Regular_ThreeGroups", "XX^PBBPXXL"),
        new("Regular_Turntable", "XSX^PBBPXL"),
        new("Regular_ForwardBelt", "FF^PXXPBL"),
        new("Regular_Express", "FF^PFFL"),
        new("Regular_BeltRun", "FF^PBBPFFL"),
        new("Regular_BackwardBelt", "K^PL"),
        new("Regular_Weave", "BB^PXSXPBL"),
        new("Regular_Singles", "XP^BBPXXL"),
        new("Regular_SlideThenRise", "PZ^RPHL"),
        new("Regular_SlideThenDrop", "PY^DPHL"),
        new("Regular_PitThenSlide", "O^PZPHPL"),
        new("Regular_Windmill", "WW^PwwL"),
        new("Regular_Turntables", "XSSX^PL"),
    };

    public static readonly Design[] TurnLeftDesigns =
    {
        new("TurnLeft_AcrossCorner", "XXCXXL", GameManager.TurnLeftPathTag),
        new("TurnLeft_AlongThenAcross", "BBCXXL", GameManager.TurnLeftPathTag),
    };

    public static readonly Design[] TurnDownLeftDesigns =
    {
        new("TurnLeftDown_AcrossThenAlong", "XXXCBL", GameManager.TurnLeftDownPathTag),
        new("TurnLeftDown_AroundTheCorner", "XCBBL", GameManager.TurnLeftDownPathTag),
    };

    static readonly Lazy<Set> set = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed record Set(
        SceneObject FirstPath,
        SceneObject[] TierOne,
        SceneObject[] LevelUp,
        SceneObject[] Regular,
        SceneObject[] TurnLeft,
        SceneObject[] TurnDownLeft);

    public static Set All => set.Value;

    /// <summary>Whether the templates are made.</summary>
    public static bool Ready => set.IsValueCreated;

    static Set Build() => SegmentDecor.Apply(new(
        Make(First),
        WithSpare(TierOneDesigns),
        WithSpare(LevelUpDesigns),
        WithSpare(RegularDesigns),
        WithSpare(TurnLeftDesigns),
        WithSpare(TurnDownLeftDesigns)));

    static SceneObject[] WithSpare(Design[] designs)
    {
        var all = new SceneObject[designs.Length + 1];
        for (int i = 0; i < designs.Length; i++) all[i] = Make(designs[i]);
        all[^1] = all[0];
        return all;
    }

    /// <summary>Seconds of one slide leg, and of a rise or drop, for the moving beams of the regular mix.</summary>
    const float SlideLeg = 1.0f, WorldSlideLeg = 0.8f, RiseSeconds = 0.45f, PitSeconds = 0.4f;

    /// <summary>Builds one segment template from its layout.</summary>
    public static SceneObject Make(Design design)
    {
        var root = SceneObject.NewTemplate(design.Name);
        root.Tag = design.Tag;
        var path = root.AddComponent<PathController>();
        var layout = design.Layout;
        // Moving beams must not swing with bridges; belts and spinning beams set the segment's kind.
        path.isRotator = layout.IndexOfAny(new[] { 'Z', 'Y', 'R', 'D', 'O', 'H' }) < 0;
        path.isSpinner = layout.IndexOfAny(new[] { 'W', 'w' }) >= 0;
        if (layout.Contains('F') || layout.Contains('K'))
        {
            path.isConveyer = true;
            path.conveyerForward = layout.Contains('F');
        }

        float y = Entry;
        // Along the segment's x until a corner; after it along its forward (z), a quarter turned.
        float x = 0f, z = 0f, yaw = 0f;
        bool turned = false;
        for (int i = 0; i < layout.Length; i++)
        {
            char c = layout[i];
            if (c == '^') { y += GameManager.StepHeight; continue; }
            if (turned && c is not ('P' or 'L' or 'X' or 'B'))
                throw new InvalidOperationException($"{design.Name}: only planes and bridges after a corner");
            switch (c)
            {
                case 'P': Plane(root, x, y, z, yaw); break;
                case 'L': LastPlane(root, x, y, z, yaw); break;
                case 'C':
                    if (turned) throw new InvalidOperationException($"{design.Name}: one corner per segment");
                    PieceKit.Corner(root, x, y);
                    turned = true;
                    yaw = -90f;
                    break;
                case 'X': Bridge(root, x, y, across: true, z, yaw); break;
                case 'B': Bridge(root, x, y, across: false, z, yaw); break;
                case 'S': Spinner(root, x, y); break;
                case 'W': SpinnerBeam(root, x, y, across: true); break;
                case 'w': SpinnerBeam(root, x, y, across: false); break;
                case 'F': Conveyor(root, x, y, forward: true, across: false); break;
                case 'K': Conveyor(root, x, y, forward: false, across: false); break;
                case 'H': FixedBridge(root, x, y); break;
                case 'Z': SideSlider(root, x, y, SlideLeg); break;
                case 'Y': WorldSlider(root, x, y, WorldSlideLeg); break;
                case 'R': Riser(root, x, y, RiseSeconds); break;
                case 'D': Dropper(root, x, y, RiseSeconds); break;
                case 'O': Riser(root, x, y, PitSeconds, pit: true); break;
                default: throw new InvalidOperationException($"{design.Name}: no piece '{c}'");
            }
            if (c == 'C') z = Step;
            else if (turned) z += Step;
            else x += Step;
        }
        return root;
    }
}
