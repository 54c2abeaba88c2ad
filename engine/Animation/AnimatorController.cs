namespace Engine.Animation;

/// <summary>The parameters and the layers of state machines that an <see cref="Animator"/> runs (shared data).</summary>
public sealed class AnimatorController
{
    public string Name = "Controller";
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();

    /// <summary>The first layer, made when there is none.</summary>
    public AnimatorLayer BaseLayer
    {
        get
        {
            if (Layers.Count == 0) Layers.Add(new AnimatorLayer());
            return Layers[0];
        }
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        Parameters.Add(new AnimatorParameter(name, type));
        return this;
    }
}
