using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

/// <summary>
/// Adds the photo of the finished jelly to the game scene: the photo camera, and a small polaroid pinned to
/// the top-left corner of the level-complete card showing it.
/// </summary>
public static class PhotoPolaroidBuilder
{
    /// <summary>The photo camera, and its polaroid pinned to <paramref name="card"/> (the level-complete card) when given.</summary>
    public static PhotoCamera build(Scene scene, Transform? card)
    {
        var go = new GameObject("Photo Camera", scene);
        go.SetActive(false);
        var camera = go.AddComponent<PhotoCamera>();
        if (card is not null)
        {
            var frame = RectTransform.Create("Polaroid", card).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(250, 290), new Vector2(0, -24));
            UIStyle.roundedPanel(frame, Color.White, 12, true).RaycastTarget = false;
            var picture = RectTransform.Create("Photo", frame.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(222, 222), new Vector2(0, -14));
            var raw = picture.GameObject.AddComponent<RawImage>();
            raw.Color = new Color(0.96f, 0.92f, 0.94f);
            raw.RaycastTarget = false;
            camera._polaroid = raw;
        }
        go.SetActive(true);
        return camera;
    }
}
