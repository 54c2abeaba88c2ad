using Engine;
using VelmoLib.AI;

/// <summary>
/// How the scripted player ends a level: it taps the jelly where it shows until the jelly has vanished and
/// the package has come for the pieces (one state, <see cref="TapTapAutoplayState"/>); the next-level
/// button follows when the level completes.
/// </summary>
public static class TapTapPlay
{
    public static IReadOnlyList<State> states(AutoPlayer player, int firstId)
    {
        var m = EngineObject.FindFirstObjectByType<TapTapMechanic>();
        if (m is null) return Array.Empty<State>();
        return new State[] { new TapTapAutoplayState(firstId, player, m._elasticMesh.Transform, m._jellyPackage.GameObject, player.press, player.release) };
    }
}
