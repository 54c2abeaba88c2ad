using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using GameScenes;

/// <summary>
/// The tap-tap finale's physics: 60 jelly pieces burst upwards from the middle of the plate, bouncing on
/// the plate (a cylinder with a rim of slabs) and the table (a wide box) and on each other. One invocation runs the first
/// second of the burst, 60 fixed steps, while all of them fly and land; the figure is per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Pieces = 60;
    private const int Steps = 60;

    [IterationSetup]
    public void Burst()
    {
        World.Reset();
        Log.WriteToConsole = false;
        Rng.SetSeed(1);
        // the game's own solid table and plate (with its rim of slabs)
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.09f, 0f);
        TapTapBuilder.addTableAndPlate(new GameSetParts
        {
            ground = ground.AddComponent<MeshRenderer>(),
            plate = new GameObject("plate").AddComponent<MeshRenderer>(),
        });
        for (int i = 0; i < Pieces; i++)
        {
            var go = new GameObject("piece " + i);
            go.Transform.Position = new Vector3(Rng.Range(-0.3f, 0.3f), 0.35f + Rng.Range(0f, 0.2f), Rng.Range(-0.3f, 0.3f));
            go.Transform.LocalScale = new Vector3(0.15f);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<RigidBody>();
            rb.Mass = 0.1f;
            rb.Bounciness = 0.35f;
            rb.Velocity = new Vector3(Rng.Range(-1.3f, 1.3f), Rng.Range(2.6f, 3.8f), Rng.Range(-1.3f, 1.3f));
            rb.AngularVelocity = Rng.InsideUnitSphere * 8f;
        }
        Physics.Simulate(Physics.FixedDeltaTime);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void StepWith60PiecesBouncing()
    {
        for (int i = 0; i < Steps; i++) Physics.Simulate(Physics.FixedDeltaTime);
    }
}
