namespace Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that the transition it lets through switches off again.</summary>
    Trigger,
}
