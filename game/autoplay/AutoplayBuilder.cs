using Engine;

/// <summary>Puts the scripted player into the running game: its finger becomes the input layer's pointer.</summary>
public static class AutoplayBuilder
{
    /// <summary>
    /// Adds the player to the active scene and makes its finger the pointer the engine reads;
    /// <paramref name="keys"/> (the window's input) still gives the keys.
    /// </summary>
    public static AutoPlayer install(IInputSource? keys)
    {
        var input = new AutoplayInput(keys);
        Input.Source = input;
        var go = new GameObject("Autoplay", Scenes.ActiveScene);
        go.SetActive(false);
        var player = go.AddComponent<AutoPlayer>();
        player._input = input;
        go.SetActive(true);
        Log.Info("[AutoplayBuilder::install] The scripted player plays.");
        return player;
    }
}
