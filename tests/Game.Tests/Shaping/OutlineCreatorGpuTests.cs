using System.Numerics;
using Engine;
using TestSupport;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests.Shaping;

/// <summary>The target's outline: a line along the target shape's silhouette as the game camera sees it, drawn again only when the view changes.</summary>
public class OutlineCreatorGpuTests : ShapingSceneTest
{
    [GpuFact]
    public void The_outline_traces_the_target_shapes_edge_and_is_redrawn_only_when_the_view_moves() => Gpu.Run(() =>
    {
        World.Reset();
        BootShaping();
        var outline = EngineObject.FindFirstObjectByType<OutlineCreator>()!;
        var texture = outline.outlineTexture!;
        Assert.Equal((int)(Screen.Width * outline._resolutionFactor), texture.Width);
        Assert.Equal((int)(Screen.Height * outline._resolutionFactor), texture.Height);
        Assert.Same(Game.flow.loader.currentLevelData!.finalMesh, outline._meshFilter.SharedMesh);

        var px = texture.ReadPixels()!;
        float Alpha(Vector3 world)
        {
            var s = Camera.Main!.WorldToScreenPoint(world) * outline._resolutionFactor;
            int x = (int)s.X, y = texture.Height - 1 - (int)s.Y;
            float best = 0f;
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++)
                    best = MathF.Max(best, px[((y + dy) * texture.Width + x + dx) * 4 + 3]);
            return best;
        }
        // the heart's widest point along x at the height of its rim, and a point well outside it
        var final = outline._meshFilter.SharedMesh!;
        var edge = final.Vertices.Where(v => v.Y < 0.05f).MaxBy(v => v.X);
        Assert.True(Alpha(edge) > 0.5f, $"the line at the shape's edge {edge}: alpha {Alpha(edge)}");
        Assert.True(Alpha(edge + new Vector3(0.6f, 0f, 0f)) < 0.05f, "nothing drawn outside the shape");
        float inside = Alpha(new Vector3(0f, 0.4f, 0f));
        Assert.InRange(inside, 0.02f, 0.3f); // a faint tint inside
        Assert.True(rtSaved(texture));

        int renders = outline.renders;
        Frames(10);
        Assert.Equal(renders, outline.renders);
        // a shake's hair of movement does not redraw it; a real move does
        Camera.Main!.Transform.Position += new Vector3(OutlineCreator.RedrawDistance * 0.5f, 0f, 0f);
        Frames(1);
        Assert.Equal(renders, outline.renders);
        Camera.Main!.Transform.Position += new Vector3(0.1f, 0f, 0f);
        Frames(1);
        Assert.Equal(renders + 1, outline.renders);
    });

    /// <summary>
    /// While the overlay is hidden (the final camera flight moves the view every frame with it faded out)
    /// the outline is not drawn; the first frame it shows again it is drawn once, for that frame's view,
    /// to the same picture a redraw at that view always gave.
    /// </summary>
    [GpuTheory]
    [InlineData("image faded out")]
    [InlineData("image switched off")]
    [InlineData("group faded out")]
    public void A_hidden_outline_is_not_redrawn_while_the_camera_flies(string hiding) => Gpu.Run(() =>
    {
        World.Reset();
        BootShaping();
        var outline = EngineObject.FindFirstObjectByType<OutlineCreator>()!;
        var image = outline._outlineImage!;
        var group = image.GameObject.AddComponent<CanvasGroup>();
        Frames(1);
        Action<bool> hide = hiding switch
        {
            "image faded out" => h => { image.DOKill(); image.Alpha = h ? 0f : 1f; },
            "image switched off" => h => image.GameObject.SetActive(!h),
            _ => h => group.Alpha = h ? 0f : 1f,
        };
        hide(true);
        int renders = outline.renders;
        for (int f = 0; f < 20; f++)
        {
            Camera.Main!.Transform.Position += new Vector3(0.05f, 0.02f, 0f);
            Frames(1);
        }
        Assert.Equal(renders, outline.renders);
        hide(false);
        Frames(1);
        Assert.Equal(renders + 1, outline.renders);
        var shown = outline.outlineTexture!.ReadPixels()!;
        // drawn again from scratch at the same view: the same picture
        Camera.Main!.Transform.Position += new Vector3(0.2f, 0f, 0f);
        Frames(1);
        Camera.Main!.Transform.Position -= new Vector3(0.2f, 0f, 0f);
        Frames(1);
        Assert.Equal(renders + 3, outline.renders);
        Assert.Equal(shown, outline.outlineTexture!.ReadPixels()!);
    });

    private static bool rtSaved(RenderTexture texture) => texture.SavePng(Gpu.ArtifactPath("shape-outline-texture.png"));
}
