using Engine.Audio;
using Engine.Particles;

namespace Engine.Tests.Templates;

/// <summary>A component for template tests: fields of every kind a template sets, and what it saw when it woke.</summary>
public sealed class TemplateProbe : Behaviour
{
    public int Count;
    public string Label = "";
    public ParticleShape Shape = ParticleShape.Point;
    public Mesh? Mesh;
    public AudioClip? Sound;
    public Prefab? Spawn;

    public int CountAtAwake = -1;

    protected override void Awake() => CountAtAwake = Count;
}
