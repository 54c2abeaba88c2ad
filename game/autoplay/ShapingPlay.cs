using Engine;
using VelmoLib.AI;

/// <summary>
/// How the scripted player shapes the jelly: pick a tool from the rack by tapping it, then press and drag
/// it over the part of the jelly that is furthest from the target outline, lifting the finger while the
/// tool refills, until the jelly matches its target well enough (then the next button is tapped).
/// </summary>
public static class ShapingPlay
{
    /// <summary>The tool the player picks first, and the one it finishes with.</summary>
    public const string FirstTool = "round_press";
    public const string FinishingTool = "silicone_gun";

    /// <summary>From this share of the job on, the player switches to the finishing tool.</summary>
    public const float FinishFrom = 0.7f;

    public static IReadOnlyList<State> states(AutoPlayer player, int firstId) => new State[]
    {
        new ShapingPickToolState(firstId, player, pressState: firstId + 1),
        new ShapingPressState(firstId + 1, player, pickState: firstId),
    };

    /// <summary>The shaping mechanic of the scene, as the player sees it (none when the scene has none).</summary>
    public static MeshManipulationMechanic? mechanic() => EngineObject.FindFirstObjectByType<MeshManipulationMechanic>();

    /// <summary>The tool the player wants now: the first one until most of the work is done, then the finishing one.</summary>
    public static Manipulator? wantedTool(MeshManipulationMechanic m)
    {
        string name = m.fixProgress() >= FinishFrom ? FinishingTool : FirstTool;
        return m._manipulators.FirstOrDefault(t => t.Name == name) ?? m._manipulators.FirstOrDefault();
    }
}
