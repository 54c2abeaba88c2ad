/// <summary>The paint-popping panel: a plain mechanic panel.</summary>
public class UIPaintPop : UIMechanicPanel
{
}
