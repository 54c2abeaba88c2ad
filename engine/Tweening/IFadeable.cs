namespace Engine.Tweening;

/// <summary>Anything with an opacity that a fade can animate (images, opacity groups, materials).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
