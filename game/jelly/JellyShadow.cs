using System.Numerics;
using Engine;

/// <summary>
/// The soft contact shadow under the jelly on the plate and the ground: full while the jelly sits on the
/// plate, fading and spreading as it is higher up (while it falls in at the start of a level).
/// </summary>
public sealed class JellyShadow : Behaviour
{
    public Transform? _jelly;
    public List<MeshRenderer> _receivers = new();
    public float _fadeHeight = 3f;

    // the designed shadow of each material the receivers have shown, as it was first seen
    private readonly Dictionary<Material, (float strength, Vector4 centre)> _rest = new();

    protected override void LateUpdate()
    {
        if (_jelly == null) return;
        float height = MathF.Max(0f, _jelly.Position.Y);
        float k = Mathf.Clamp01(1f - height / _fadeHeight);
        foreach (var r in _receivers)
        {
            var m = r.SharedMaterial;
            if (m is null || !m.HasProperty("_ShadowStrength")) continue;
            if (!_rest.TryGetValue(m, out var rest))
            {
                rest = (m.GetFloat("_ShadowStrength"), m.GetVector("_ShadowCenter"));
                _rest[m] = rest;
            }
            m.SetFloat("_ShadowStrength", rest.strength * k * k);
            m.SetVector("_ShadowCenter", rest.centre with { W = rest.centre.W * (1f + 0.5f * (1f - k)) });
        }
    }
}
