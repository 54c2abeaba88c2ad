using Engine;
using VelmoLib.AI;

/// <summary>
/// How the scripted player ends a level: it taps the jelly where it shows until the jelly has vanished and
/// the package has come for the pieces (one state, <see cref="TapTapAutoplayState"/>); the next-level
/// button follows when the level completes.
/// </summary>
public static class TapTapPlay
{
    public static IReadOnlyList<State> states(AutoPlayer player, int firstId) =>
        new State[] { new TapTapAutoplayState(firstId, player, scene, player.press, player.release) };

    /// <summary>The finale's jelly and package as the player sees them (none while no game scene is up).</summary>
    public static (Transform jelly, GameObject package)? scene()
    {
        var m = EngineObject.FindFirstObjectByType<TapTapMechanic>();
        return m is null ? null : (m._elasticMesh.Transform, m._jellyPackage.GameObject);
    }
}
