namespace Engine.Animation;

/// <summary>A test of one parameter that a transition needs to pass.</summary>
public struct AnimatorCondition
{
    public string Parameter;
    public AnimatorConditionMode Mode;
    public float Threshold;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }
}
