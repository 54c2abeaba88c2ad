using Engine;

/// <summary>
/// Whether the jelly shows the whole scene behind it bent through the gel (a copy of the frame each frame,
/// which a graphics card makes in next to no time) or only the plate, worked out in its shader (a software
/// renderer, where the copy of every frame costs too much). "JELLY_SCENE_BEHIND" ("on" or "off") forces either.
/// </summary>
public static class JellySceneBehind
{
    public const string Variable = "JELLY_SCENE_BEHIND";

    private static string? _warnedOf;

    /// <summary>The choice for this variable value and GL renderer.</summary>
    public static bool wanted(string? variable, string rendererName)
    {
        switch (variable?.Trim().ToLowerInvariant())
        {
            case "on": return true;
            case "off": return false;
            case null or "": break;
            default:
                if (_warnedOf == variable) break; // once, not for every jelly material
                _warnedOf = variable;
                Log.Warning($"[JellySceneBehind::wanted] {Variable}=\"{variable}\" is neither \"on\" nor \"off\"; the renderer decides");
                break;
        }
        return rendererName.Length > 0 && !JellyInjectionSim.isSoftwareRenderer(rendererName);
    }

    /// <summary>Makes the choice for this run's renderer (once the graphics device is up).</summary>
    public static void apply() => SceneBehind.Enabled = wanted(Environment.GetEnvironmentVariable(Variable), Graphics.RendererName);
}
