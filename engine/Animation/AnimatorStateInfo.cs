namespace Engine.Animation;

/// <summary>What a layer plays: the state's name hash, its normalised time (1 = one clip length played), length in seconds and speed.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}
