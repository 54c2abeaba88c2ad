namespace Engine.Tweening;

/// <summary>How a rotation tween given as Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>To the target orientation along the shortest way (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Euler angles are interpolated as numbers, so 0 to 720 turns twice around.</summary>
    FastBeyond360,
    /// <summary>The angles are added to the start rotation, around the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The angles are added to the start rotation, around the object's own axes.</summary>
    LocalAxisAdd,
}
