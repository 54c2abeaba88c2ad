using Engine;
using Engine.Audio;

namespace GameScenes;

/// <summary>
/// What the game scene reads before it is built, so that loading it from the menu keeps the frames going:
/// the level catalog (level files, their meshes and looks), the jelly's and the dye's tuning, the paint
/// boxes and every sound of the sounds folder are read and decoded on the loader's worker thread, where the
/// rigid bodies' code is also warmed; on the main thread the level meshes go to the graphics
/// device, the dye simulation's shader passes are compiled and the sounds join the shared clips. <see cref="GameSceneBuilder.build"/> takes the catalog.
/// </summary>
public static class GameScenePreload
{
    public const string LevelsKey = "levels";
    public const string SoundKeyPrefix = "sound:";
    public const string ShaderKeyPrefix = "shader:";
    public const string JellyParametersKey = "jelly parameters";
    public const string DyeSettingsKey = "dye settings";
    public const string PaintContentKey = "paint content";
    public const string RigidBodiesKey = "rigid bodies";

    public static void declare(ScenePreload preload)
    {
        preload.Add(LevelsKey, () => LevelCatalog.load(particleTemplates: TapTapBuilder.pieceTemplates()), catalog =>
        {
            foreach (var entry in catalog.entries)
            {
                if (entry.data._initialMesh is { } a) Graphics.UploadMesh(a);
                if (entry.data._finalMesh is { } b) Graphics.UploadMesh(b);
            }
        });
        // tuning assets; a damaged one fails here and again, with its message, in the build
        preload.Add(JellyParametersKey, () => JellyParametersSO.loadDefault());
        preload.Add(DyeSettingsKey, () => JellyInjectionSettings.loadDefault());
        // the paint boxes' files and meshes; a damaged installation is left for the build to report, once
        preload.Add(PaintContentKey, () =>
        {
            try { return PaintContent.load(); }
            catch (AssetException) { return null; }
        });
        // the finale's first burst would compile the rigid bodies' code: a scratch world is stepped here,
        // off the frame, instead of in the build (which still warms when this did not run)
        preload.Add(RigidBodiesKey, () =>
        {
            Physics.WarmRigidBodies();
            return (object?)null;
        });
        // the dye simulation's shaders, one pass per step, compiled while the cover shows
        foreach (var name in (string[])[JellyInjectionSimBuilder.simulationShaderName, JellyInjectionSimBuilder.stampShaderName, JellyInjectionSimBuilder.outputShaderName])
        {
            var shader = Shader.Find(name);
            if (shader is null) continue; // the scene's build names the missing file
            for (int pass = 0; pass < shader.PassCount; pass++)
            {
                int p = pass;
                preload.Add(ShaderKeyPrefix + name + "#" + p, () => shader, s => s.Compile(p));
            }
        }
        foreach (var resource in soundResources())
        {
            if (AudioResources.IsLoaded(resource)) continue;
            preload.Add(SoundKeyPrefix + resource, () => AudioResources.Decode(resource), clip => AudioResources.Store(resource, clip));
        }
    }

    /// <summary>"Audio/NAME" for every sound file shipped in the sounds folder.</summary>
    public static IEnumerable<string> soundResources()
    {
        var folder = Assets.PathOf(AudioResources.SoundsFolder);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder)
            .Where(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            .Select(f => AudioResources.AudioFolder + Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .OrderBy(r => r, StringComparer.Ordinal);
    }
}
