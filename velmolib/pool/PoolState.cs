namespace VelmoLib;

/// <summary>Where a <see cref="PooledObject"/> stands in its pool.</summary>
public enum PoolState
{
    WILL_RELEASE = 0,
    AVAILABLE = 1,
    IN_USE = 2,
}
