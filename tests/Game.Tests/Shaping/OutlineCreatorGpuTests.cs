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

    /// <summary>
    /// The overlay draws only the part of the screen over the outline: every texel the outline shows lies
    /// inside that part (for the view at rest, a view from the side, and one so close that the shape fills
    /// the screen past its edges), the part is a fraction of the screen at rest, and the interface drawn
    /// from the part is the very picture the whole overlay gave.
    /// </summary>
    [GpuTheory]
    [InlineData(0f, 0f, 0.45f)]
    [InlineData(1.2f, 0f, 0.45f)]
    [InlineData(0f, -6f, 1f)]
    public void The_overlay_draws_only_the_part_over_the_outline(float side, float closer, float largestShare) => Gpu.Run(() =>
    {
        World.Reset();
        BootShaping();
        var outline = EngineObject.FindFirstObjectByType<OutlineCreator>()!;
        var image = outline._outlineImage!;
        var cam = Camera.Main!;
        var toTarget = Vector3.Normalize(global::GameScenes.GameSetBuilder.cameraTarget - cam.Transform.Position);
        cam.Transform.Position += new Vector3(side, 0f, 0f) - toTarget * closer;
        int renders = outline.renders;
        Frames(1);
        Assert.True(side == 0f && closer == 0f || outline.renders == renders + 1, "a new view draws the outline again");
        Seconds(UIMeshManipulation.OutlineDelay + UIMeshManipulation.OutlineFadeDuration + 0.1f);
        Assert.True(image.Color.A > 0.5f, "the overlay shows");

        var texture = outline.outlineTexture!;
        var content = image.ContentRect ?? throw new Xunit.Sdk.XunitException("the overlay has no content part");
        var px = texture.ReadPixels()!;
        int seen = 0, outside = 0;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                if (px[(y * texture.Width + x) * 4 + 3] <= 0f) continue;
                seen++;
                float u = (x + 0.5f) / texture.Width, v = (y + 0.5f) / texture.Height;
                if (u < content.X || u > content.X + content.Z || v < content.Y || v > content.Y + content.W) outside++;
            }
        Assert.True(seen > 100, $"the outline shows ({seen} texels)");
        Assert.Equal(0, outside);
        var rect = image.Rect!.ScreenRect;
        Assert.True(image.ShownPart(rect, 1f, out var part));
        float share = part.Width * part.Height / (rect.Width * rect.Height);
        Assert.True(share <= largestShare, $"the drawn part is {share:P0} of the overlay");

        using var target = new RenderTexture(Screen.Width, Screen.Height, 0, RenderTextureFormat.ARGB32, "ui");
        float[] Interface() => UIPictures.DrawFresh(target, new Color(0.3f, 0.5f, 0.7f, 1f));
        var fromPart = Interface();
        image.ContentRect = null;
        var whole = Interface();
        image.ContentRect = content;
        Assert.Equal(whole, fromPart);
    });

    private static bool rtSaved(RenderTexture texture) => texture.SavePng(Gpu.ArtifactPath("shape-outline-texture.png"));
}
