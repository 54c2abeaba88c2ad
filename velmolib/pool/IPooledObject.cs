namespace VelmoLib;

/// <summary>The component of a pooled object: its pool keys, how it goes back, and its reset before reuse.</summary>
public interface IPooledObject
{
    /// <summary>The category under which the object is filed (in practice its factory's kind).</summary>
    int categoryType { get; }

    /// <summary>The entity type within the category.</summary>
    int entityType { get; }

    /// <summary>Gives the object back; the implementer decides how.</summary>
    void release();

    /// <summary>Resets the object before it is handed out again.</summary>
    void prepareForReuse();
}
