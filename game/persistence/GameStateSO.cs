using VelmoLib;

/// <summary>An empty state asset of the save list's kind; it holds nothing yet and resets to nothing.</summary>
public class GameStateSO : BaseScriptableObject
{
    public override void reset()
    {
    }

    /// <summary>Called when the asset is unloaded.</summary>
    public void OnDisable() => reset();
}
