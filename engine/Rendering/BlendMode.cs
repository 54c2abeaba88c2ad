namespace Engine;

/// <summary>How a material's output combines with what the target already holds.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target.</summary>
    Opaque,
    /// <summary>src * a + dst * (1 - a).</summary>
    Alpha,
    /// <summary>src * a + dst.</summary>
    Additive,
    /// <summary>src + dst * (1 - a).</summary>
    Premultiplied,
}
