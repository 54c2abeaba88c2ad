/*
 * Checks how the game scene looks and moves once built: its camera, light, plate and materials,
 * the jelly's landing and wobble, and the pixels drawn. The tests take the set from Boot and run
 * at least one frame before they read the level or its mesh, since the level is loaded in the
 * first frame. Those about the jelly at rest wait for Landed first. The two GPU tests also point
 * the camera at a render texture of the screen's size, one to read its pixels and one to measure
 * what drawing allocates.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.GameScenes;

/// <summary>The set of the game scene and the first level on its plate, as the game builds them.</summary>
public class GameSceneTests : GameSceneTest
{
    /// <summary>
    /// An exact comparison: it holds only once the jelly is at the origin itself, not merely near
    /// it.
    /// </summary>
    private bool Landed => Game.set.jelly.Transform.Position == Vector3.Zero;

    [Fact]
    public void SceneHasTheSetAndTheFirstLevelsJellyOnThePlate()
    {
        var parts = Boot().set;
        Frames(1);
        Assert.Same(parts.camera, Camera.Main);
        Assert.Same(parts.light, Light.Sun);
        var level = Game.flow.loader.currentLevelData;
        Assert.NotNull(level);
        Assert.Equal(LevelCatalog.load().levels[0].name, level!.name);
        var mesh = parts.jelly.GetComponent<MeshFilter>()!.SharedMesh;
        Assert.Same(parts.elasticMesh.currentMesh, mesh);
        Assert.Equal(level.initialMesh!.VertexCount, mesh!.VertexCount);
        Assert.Same(level.skyboxMaterial, RenderSettings.Skybox);
        Assert.Same(level.groundMaterial, parts.ground.SharedMaterial);
        var jellyMaterial = parts.jellyRenderer.SharedMaterial!;
        Assert.Equal("jelly", jellyMaterial.Shader.Name);
        Assert.Equal(BlendMode.Alpha, jellyMaterial.Blend);
        Assert.NotNull(jellyMaterial.GetTexture("_BaseMap"));
        Assert.Equal(level.initialJellyColor.R, Game.flow.shaper.standInDye!.GetPixel(0, 0).R, 2);

        // the camera sees the jelly in the middle of a portrait frame, with the plate's rim inside it
        var centre = parts.camera.WorldToScreenPoint(new Vector3(0, 0.4f, 0));
        // Between 40% and 60% of the width, so the framing may shift a little without failing.
        Assert.InRange(centre.X, Screen.Width * 0.4f, Screen.Width * 0.6f);
        Assert.InRange(centre.Y, Screen.Height * 0.35f, Screen.Height * 0.65f);
        foreach (var rim in new[] { new Vector3(1.77f, 0.13f, 0), new Vector3(-1.77f, 0.13f, 0) })
            Assert.InRange(parts.camera.WorldToScreenPoint(rim).X, 0f, Screen.Width);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void PlateFacesUpAndTheJellySitsOnIt()
    {
        var parts = Boot().set;
        var plate = parts.plate.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(plate.Normals[0].Y > 0.99f, "the well of the plate faces up");
        // Starts 5 above the plate and off its centre; a length of 10 reaches well below it.
        var down = new Ray(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY);
        // The collider is added here only so that the ray has the drawn mesh to hit.
        var collider = parts.plate.GameObject.AddComponent<MeshCollider>();
        collider.SharedMesh = plate;
        Assert.True(collider.Raycast(down, out var hit, 10f));
        Assert.Equal(0f, hit.Point.Y, 3);
        StepUntil(() => Landed, 3f);
        // With the jelly at the origin, heights in its mesh are heights in the world, so its
        // lowest point must be within 0.01 of the plate's surface at 0.
        Assert.InRange(parts.elasticMesh.currentMesh!.Bounds.Min.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void JellyWobblesWhenItLandsAndThenSettles()
    {
        var parts = Boot().set;
        Frames(1);
        var mesh = parts.elasticMesh.currentMesh!;
        int top = 0;
        // Picks the highest vertex before landing and follows that same index afterwards;
        // searching again each frame could jump between vertices and hide the movement.
        for (int i = 0; i < mesh.VertexCount; i++)
            if (mesh.Vertices[i].Y > mesh.Vertices[top].Y) top = i;
        StepUntil(() => Landed, 3f);
        var heights = new List<float>();
        // 240 frames are 4 s; the samples start right after the landing, when the wobble is
        // strongest.
        for (int f = 0; f < 240; f++)
        {
            Frames(1);
            heights.Add(mesh.Vertices[top].Y);
        }
        float early = heights.Take(90).Max() - heights.Take(90).Min();
        // Frames 200 to 239, from about 3.3 s to 4 s after landing. The last sample stands for the
        // rest height.
        float late = heights.Skip(200).Max() - heights.Skip(200).Min();
        float rest = heights[^1];
        Assert.True(early > 0.05f, $"the top moved {early} in the first 1.5 s after landing");
        Assert.True(heights.Take(90).Any(h => h > rest + 0.02f) && heights.Take(90).Any(h => h < rest - 0.005f), $"it springs above and below its rest height {rest}");
        // Relative to the first swing: if the top moved 0.1 early, it may move less than 0.02 now.
        Assert.True(late < early * 0.2f, $"still wobbling {late} 3.3 s after landing");
    }

    [GpuFact]
    public void ScreenshotShowsTheJellyColourInTheMiddleOfTheFrame() => Gpu.Run(() =>
    {
        World.Reset();
        var parts = Boot().set;
        using var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "screenshot");
        parts.camera.TargetTexture = rt;
        StepUntil(() => Landed, 3f);
        Seconds(1.5f);
        Assert.True(rt.SavePng(Gpu.ArtifactPath("game-scene.png")));
        var px = rt.ReadPixels()!;
        var jelly = Game.flow.loader.currentLevelData!.initialJellyColor;
        // Scaled to length 1 so that lighting does not matter: (0.8, 0.4, 0.2) and (0.4, 0.2, 0.1)
        // become the same direction.
        var want = Vector3.Normalize(new Vector3(jelly.R, jelly.G, jelly.B));
        var centre = parts.camera.WorldToScreenPoint(new Vector3(0, 0.35f, 0));
        // Screen points count rows from the top and the pixels read back from the bottom, so y is
        // flipped: row 400 of 1000 becomes 599.
        int cx = (int)centre.X, cy = rt.Height - 1 - (int)centre.Y;
        int near = 0, total = 0;
        // Every second pixel of an 81 x 81 square: 41 x 41 = 1681 samples.
        for (int y = cy - 40; y <= cy + 40; y += 2)
            for (int x = cx - 40; x <= cx + 40; x += 2)
            {
                int i = (y * rt.Width + x) * 4;
                var c = new Vector3(px[i], px[i + 1], px[i + 2]);
                total++;
                // Nearly black pixels have no usable direction and never match, but they stay in
                // the total and so count against the result.
                if (c.Length() > 0.2f && Vector3.Distance(Vector3.Normalize(c), want) < 0.12f) near++;
            }
        Assert.True(near > total * 0.6f, $"{near} of {total} middle pixels have the jelly's colour {jelly}");
        // and the top of the frame is sky, not jelly and not black
        int sky = ((rt.Height - 5) * rt.Width + rt.Width / 2) * 4;
        var skyColor = new Vector3(px[sky], px[sky + 1], px[sky + 2]);
        Assert.True(skyColor.Length() > 0.5f && Vector3.Distance(Vector3.Normalize(skyColor), want) > 0.1f, $"top of the frame {skyColor}");
    });

    [GpuFact]
    public void DrawingTheWobblingJellyAllocatesNothingPerFrame() => Gpu.Run(() =>
    {
        World.Reset();
        var parts = Boot().set;
        using var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        parts.camera.TargetTexture = rt;
        StepUntil(() => Landed, 3f);
        // Steps the mesh and renders directly instead of running frames, so the scene's other
        // behaviours are not measured. Twenty warm-up frames come first, to keep one-time
        // allocations out of the result.
        long allocated = Allocations.PerBatch(() =>
        {
            parts.elasticMesh.step(1f / 60f); // the mesh changes every frame and is uploaded in place
            parts.camera.Render();
        }, framesPerBatch: 10, batches: 4, warmUpFrames: 20);
        Assert.Equal(0, allocated);
    });
}
