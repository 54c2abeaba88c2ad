/*
 * Checks the level catalogue as it ships, without running a game. The levels are loaded with the
 * tap-tap piece templates, compared with each other for repeated meshes, colours and finales, and
 * their package paths are then viewed through a camera placed like the game's own.
 */
using System.Numerics;
using Engine;
using TestSupport;
using GameScenes;

namespace Game.Tests.Flow;

/// <summary>The twelve shipped levels differ from each other and each can end.</summary>
public class ShippedLevelTests : EngineTest
{
    [Fact]
    public void The_shipped_levels_have_distinct_targets_colours_and_finales()
    {
        var catalog = LevelCatalog.load(particleTemplates: TapTapBuilder.pieceTemplates());
        Assert.Empty(catalog.errors);
        var levels = catalog.levels;
        Assert.True(levels.Count >= 12, $"{levels.Count} levels");
        // Distinct counts equal to the level count mean that no two levels share a final mesh; the
        // next check does the same for the jelly colour.
        Assert.Equal(levels.Count, levels.Select(l => l.finalMesh).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.initialJellyColor).Distinct().Count());
        Assert.All(levels, l => Assert.Equal(TapTapBuilder.PieceTemplateName, l.tapTapParticle!.Name));
        var finales = levels.Select(l => (l.tapTap!._wantedTapCount, l.tapTap._spawnPerTap, l.tapTap._packageSpeed)).Distinct().Count();
        // Finales may repeat, but at least half must differ: 12 levels need 6 distinct
        // combinations of the three settings.
        Assert.True(finales >= levels.Count / 2, $"only {finales} different finales");

        // the default camera: the package parks out of view and lands on the plate in view
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = GameSetBuilder.cameraPosition;
        cam.Transform.LookAt(GameSetBuilder.cameraTarget);
        cam.FieldOfView = GameSetBuilder.cameraFieldOfView;
        foreach (var level in levels)
        {
            var path = level.tapTap!._packagePath;
            Assert.Equal(4, path.Length);
            // Point 0 is the parking place and must project outside the screen on at least one
            // side. Point 3 is the landing, which must lie within 1 unit of the origin
            // horizontally and 0.05 of it in height.
            var parked = cam.WorldToScreenPoint(path[0].position);
            Assert.True(parked.X < 0f || parked.X > cam.PixelWidth || parked.Y < 0f || parked.Y > cam.PixelHeight, $"{level}: the package parks in view at {path[0].position}");
            var landing = path[3].position;
            Assert.True(new Vector2(landing.X, landing.Z).Length() < 1f && MathF.Abs(landing.Y) < 0.05f, $"{level}: the package lands off the plate at {landing}");
        }
    }
}
