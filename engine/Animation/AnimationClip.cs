using System.Numerics;

namespace Engine.Animation;

/// <summary>Keyframed curves over transform channels; its length is its last key's time unless set.</summary>
public sealed class AnimationClip
{
    public string Name = "Clip";
    public bool Looping;
    public List<AnimationBinding> Bindings = new();
    private float? _length;

    public AnimationClip() { }

    public AnimationClip(string name, bool looping = false)
    {
        Name = name;
        Looping = looping;
    }

    /// <summary>Seconds; at least one frame's worth so normalised times stay finite.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0f;
            foreach (var b in Bindings)
                if (b.Curve.Length > 0) max = MathF.Max(max, b.Curve.Keys[^1].Time);
            return MathF.Max(max, 1f / 60f);
        }
        set => _length = MathF.Max(value, 1f / 60f);
    }

    public AnimationClip Add(AnimatedProperty property, Curve curve, string path = "")
    {
        Bindings.Add(new AnimationBinding(property, curve, path));
        return this;
    }

    /// <summary>Adds the three curves of a vector channel group (position, rotation or scale) from keys of (time, value).</summary>
    public AnimationClip AddVector(AnimatedProperty first, params (float time, Vector3 value)[] keys)
    {
        var x = new Curve();
        var y = new Curve();
        var z = new Curve();
        foreach (var (t, v) in keys)
        {
            x.AddKey(new Keyframe(t, v.X));
            y.AddKey(new Keyframe(t, v.Y));
            z.AddKey(new Keyframe(t, v.Z));
        }
        Add(first, Linearise(x));
        Add(first + 1, Linearise(y));
        Add(first + 2, Linearise(z));
        return this;
    }

    /// <summary>Tangents that make straight segments between the keys.</summary>
    private static Curve Linearise(Curve c)
    {
        var k = c.Keys;
        for (int i = 0; i < k.Length; i++)
        {
            float inT = i > 0 ? (k[i].Value - k[i - 1].Value) / MathF.Max(k[i].Time - k[i - 1].Time, 1e-6f) : 0f;
            float outT = i + 1 < k.Length ? (k[i + 1].Value - k[i].Value) / MathF.Max(k[i + 1].Time - k[i].Time, 1e-6f) : 0f;
            k[i].InTangent = i > 0 ? inT : outT;
            k[i].OutTangent = i + 1 < k.Length ? outT : inT;
        }
        return c;
    }

    public override string ToString() => $"{Name} ({Length:0.###}s{(Looping ? ", looping" : "")})";
}
