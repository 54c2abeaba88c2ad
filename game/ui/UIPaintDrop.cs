/// <summary>The paint-dropping panel: a plain mechanic panel.</summary>
public class UIPaintDrop : UIMechanicPanel
{
}
