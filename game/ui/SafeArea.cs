using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Where the player's hands go on the screen, and the rule that keeps buttons and banners off those
/// places in every window shape. The things to touch are taken where they are drawn: each one's meshes
/// (their boxes, turned with their objects) projected through the main camera into window pixels.
/// <see cref="place"/> finds a free spot for a rectangle of a given size among rectangles to avoid, as
/// near as it can to a wanted height; the HUD's layout (<see cref="UISafeAreaLayout"/>) uses it for its
/// banners and buttons, and any other screen may use it for its own.
/// </summary>
public static class SafeArea
{
    /// <summary>Space kept between a placed element and what it avoids, and from the window's edges, in pixels per 1080 reference units.</summary>
    public const float GapReference = 18f;

    /// <summary>The gap in window pixels for the current window (the interface's scale times <see cref="GapReference"/>).</summary>
    public static float gap => MathF.Max(3f, GapReference * scaleFactor);

    /// <summary>Window pixels per interface reference unit (the 1080x1920 portrait reference fitted into the window).</summary>
    public static float scaleFactor => MathF.Max(1e-4f, MathF.Min(Screen.Width / Canvas.DefaultReferenceResolution.X, Screen.Height / Canvas.DefaultReferenceResolution.Y));

    /// <summary>The window's rectangle in pixels.</summary>
    public static UIRect window => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>
    /// Where the active meshes under an object are drawn on the screen (window pixels), or none when none
    /// is drawn or all of them are behind the camera.
    /// </summary>
    public static UIRect? drawnRect(Transform root, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera is null || root.IsDestroyed || !root.GameObject.ActiveInHierarchy) return null;
        return drawnBelow(root, camera);
    }

    private static UIRect? drawnBelow(Transform t, Camera camera)
    {
        if (!t.GameObject.ActiveSelf) return null;
        UIRect? all = null;
        var r = t.GameObject.GetComponent<MeshRenderer>();
        if (r is not null && r.Enabled && r.Filter?.SharedMesh is { } mesh)
            all = projectedBox(mesh.Bounds, t.LocalToWorldMatrix, camera);
        for (int i = 0; i < t.ChildCount; i++) all = union(all, drawnBelow(t.GetChild(i), camera));
        return all;
    }

    /// <summary>Where a box of an object's local space shows on the screen: the rectangle round its eight projected corners.</summary>
    public static UIRect? projectedBox(Bounds local, Matrix4x4 localToWorld, Camera camera)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var lo = local.Min;
        var hi = local.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var s = camera.WorldToScreenPoint(Vector3.Transform(corner, localToWorld));
            // a corner behind the camera has no place on the screen
            if (s.Z <= 0f) return null;
            minX = MathF.Min(minX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X);
            maxY = MathF.Max(maxY, s.Y);
        }
        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    public static UIRect? union(UIRect? a, UIRect? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        float left = MathF.Min(x.Left, y.Left), top = MathF.Min(x.Top, y.Top);
        return new UIRect(left, top, MathF.Max(x.Right, y.Right) - left, MathF.Max(x.Bottom, y.Bottom) - top);
    }

    /// <summary>Whether two rectangles share some area (touching edges do not count).</summary>
    public static bool overlaps(UIRect a, UIRect b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    /// <summary>The area two rectangles share.</summary>
    public static float overlapArea(UIRect a, UIRect b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>A rectangle grown by a margin on every side.</summary>
    public static UIRect grown(UIRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>Where a column of the window puts an element of a given width: centred, or against the right or the left edge.</summary>
    public enum Column { Centre, Right, Left }

    /// <summary>
    /// A free spot (window pixels) for an element of <paramref name="size"/> pixels: inside the window with
    /// a gap from its edges, a gap away from every rectangle of <paramref name="avoid"/>, and as near to the
    /// wanted top edge <paramref name="wantedTop"/> as can be. The columns are tried in the order given, each
    /// over every height; when no spot is free anywhere the one covering the least is taken, so an element
    /// always has a place. <paramref name="free"/> says whether the spot covers nothing.
    /// </summary>
    public static UIRect place(Vector2 size, ReadOnlySpan<UIRect> avoid, float wantedTop, ReadOnlySpan<Column> columns, out bool free)
    {
        float g = gap;
        float w = size.X, h = size.Y;
        float top = g, bottom = Screen.Height - g - h;
        if (bottom < top) bottom = top;
        float step = MathF.Max(1f, g * 0.5f);
        wantedTop = Math.Clamp(wantedTop, top, bottom);
        UIRect best = default;
        float bestCover = float.MaxValue;
        foreach (var column in columns)
        {
            float x = column switch
            {
                Column.Right => Screen.Width - g - w,
                Column.Left => g,
                _ => (Screen.Width - w) * 0.5f,
            };
            // heights in order of their distance from the wanted one: wanted, one step below, one above, …
            int reach = (int)MathF.Ceiling(MathF.Max(wantedTop - top, bottom - wantedTop) / step) + 1;
            for (int k = 0; k <= 2 * reach; k++)
            {
                int n = (k + 1) / 2;
                float y = wantedTop + ((k & 1) == 1 ? n : -n) * step;
                if (y < top - 0.01f || y > bottom + 0.01f) continue;
                var spot = new UIRect(x, y, w, h);
                float cover = 0f;
                var padded = grown(spot, g);
                foreach (var a in avoid) cover += overlapArea(padded, a);
                if (cover <= 0f)
                {
                    free = true;
                    return spot;
                }
                if (cover < bestCover)
                {
                    bestCover = cover;
                    best = spot;
                }
            }
        }
        free = false;
        return best;
    }
}
