using System.Numerics;
using Engine;

/// <summary>The menu's jelly turns slowly on its plate and breathes with a soft squash and stretch.</summary>
public sealed class MainMenuJellyWobble : Behaviour
{
    public float _turnDegreesPerSecond = 14f;
    public float _squash = 0.035f;
    public float _breathsPerSecond = 0.6f;

    protected override void Update()
    {
        float t = Time.RealTime;
        Transform.EulerAngles = new Vector3(0f, 180f + t * _turnDegreesPerSecond, 0f);
        float s = MathF.Sin(t * MathF.Tau * _breathsPerSecond) * _squash;
        Transform.LocalScale = new Vector3(1f + s * 0.5f, 1f - s, 1f + s * 0.5f);
    }
}
