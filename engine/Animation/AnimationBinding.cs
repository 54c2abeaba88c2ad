namespace Engine.Animation;

/// <summary>One curve of a clip: the channel it drives on the animator's object or a descendant (path of child names joined by '/').</summary>
public sealed class AnimationBinding
{
    public string Path = "";
    public AnimatedProperty Property;
    public Curve Curve = new();

    public AnimationBinding() { }

    public AnimationBinding(AnimatedProperty property, Curve curve, string path = "")
    {
        Property = property;
        Curve = curve;
        Path = path;
    }
}
