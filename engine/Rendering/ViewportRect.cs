namespace Engine;

/// <summary>
/// The part of its target a camera draws into, as shares of the target's size from its bottom-left
/// corner (x, y, width, height); <see cref="Full"/> covers the whole target.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    public bool IsFull => X == 0f && Y == 0f && Width == 1f && Height == 1f;

    /// <summary>The rectangle in pixels of a target of the given size (origin bottom-left), kept inside the target.</summary>
    public (int x, int y, int width, int height) ToPixels(int targetWidth, int targetHeight)
    {
        float x0 = Math.Clamp(X, 0f, 1f), y0 = Math.Clamp(Y, 0f, 1f);
        float x1 = Math.Clamp(X + Width, 0f, 1f), y1 = Math.Clamp(Y + Height, 0f, 1f);
        int px = (int)MathF.Round(x0 * targetWidth), py = (int)MathF.Round(y0 * targetHeight);
        return (px, py, Math.Max(1, (int)MathF.Round(x1 * targetWidth) - px), Math.Max(1, (int)MathF.Round(y1 * targetHeight) - py));
    }
}
