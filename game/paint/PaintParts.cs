using Engine;

/// <summary>The paint mechanics with their scene pieces, as the game scene's builder made them.</summary>
public sealed class PaintParts
{
    public PaintContent content = null!;
    public PaintDropMechanic drop = null!;
    public PaintPopMechanic pop = null!;
    public PaintPopper popper = null!;
    public Transform paintBalls = null!;
    public PaintingMechanic? painting;
    public PaintingBonusStep? bonus;
    public Injector? injector;
}
