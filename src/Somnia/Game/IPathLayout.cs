using Somnia.Engine.Core;

namespace Somnia.Game;

/// <summary>
/// The path's settings as the scene sets them: the first segment, the templates and turn holders,
/// how many segments there are and how often a turn and a coin come. <see cref="PathBuilder"/> reads
/// them each time it needs one, so a change takes effect on the next segment laid.
/// </summary>
public interface IPathLayout
{
    /// <summary>Creation calls made at start-up; also the size of each turn pool.</summary>
    int InitialPath { get; }

    /// <summary>Creation calls from one turn to the next are drawn from this ...</summary>
    int MinPathNumber { get; }

    /// <summary>... up to this, excluded.</summary>
    int MaxPathNumber { get; }

    /// <summary>Chance (0 to 1) that a plane of a new segment gets a coin.</summary>
    float GoldFrequency { get; }

    /// <summary>The coin template (with a <see cref="World.GoldController"/>).</summary>
    SceneObject? GoldPrefab { get; }

    /// <summary>The segment already in the scene, where the walk begins.</summary>
    SceneObject? FirstPath { get; }

    SceneObject[] TierOnePathArray { get; }
    SceneObject[] LevelUpPathArray { get; }
    SceneObject[] PathArray { get; }
    SceneObject[] TurnLeftPathArray { get; }
    SceneObject[] TurnDownLeftPathArray { get; }

    /// <summary>Holders whose inactive children are the turn pools (the right one only takes segments back).</summary>
    SceneObject? TurnLeftPathManager { get; }
    SceneObject? TurnRightPathManager { get; }
    SceneObject? TurnDownLeftPathManager { get; }
}
