namespace Engine.Animation;

/// <summary>
/// A way from one state (none: from any other state) to another: taken when all its conditions hold
/// and, with an exit time, once the state has played that share of its clip. A transition without
/// conditions always waits for its exit time. It cross-fades over <see cref="Duration"/> (a share of the
/// source state's length) and starts the target at <see cref="Offset"/> (a share of the target's length).
/// </summary>
public sealed class AnimatorTransition
{
    public string? From;
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration;
    public float Offset;

    public AnimatorTransition() { }

    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions.AddRange(conditions);
    }
}
