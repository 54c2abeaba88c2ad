using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A fresh world with a fixed 60 fps clock and a seeded random source for every tween test.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected TweenTestBase()
    {
        World.Reset();
        Rng.SetSeed(7);
        Tweens.DefaultEase = Ease.OutQuad;
    }

    public virtual void Dispose()
    {
        Tweens.DefaultEase = Ease.OutQuad;
        World.Reset();
    }

    protected static void Frames(int n) => World.Step(n, Dt);

    /// <summary>Steps frames until the condition holds; returns how many it took (-1 when it never did).</summary>
    protected static int FramesUntil(Func<bool> condition, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            World.Step(Dt);
            if (condition()) return i;
        }
        return -1;
    }

    protected static Transform NewTransform(string name = "thing") => new GameObject(name).Transform;
}
