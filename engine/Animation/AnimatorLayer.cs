namespace Engine.Animation;

/// <summary>One state machine of a controller. Later layers override the channels they drive, by their weight.</summary>
public sealed class AnimatorLayer
{
    public string Name = "Base Layer";
    public float Weight = 1f;
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();
    /// <summary>The state it starts in (none: its first state).</summary>
    public string? DefaultState;

    public AnimatorLayer() { }

    public AnimatorLayer(string name) => Name = name;

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        var s = new AnimatorState(name, clip);
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, conditions);
        Transitions.Add(t);
        return t;
    }
}
