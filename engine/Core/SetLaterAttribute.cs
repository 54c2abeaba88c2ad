namespace Engine;

/// <summary>
/// Marks a never-null field of a behaviour that its builder does not set: the behaviour fills it in itself
/// after it has started. The reason says when and by whom; the check of what builders hand a behaviour
/// passes over such a field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class SetLaterAttribute : Attribute
{
    public SetLaterAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}
