using Engine;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>A fresh world with a fixed 60 fps clock, a seeded random source and the default easing for every tween test.</summary>
public abstract class TweenTestBase : EngineTest
{
    protected const float Dt = Frame;

    protected TweenTestBase()
    {
        Rng.SetSeed(7);
        Tweens.DefaultEase = Ease.OutQuad;
    }

    public override void Dispose()
    {
        Tweens.DefaultEase = Ease.OutQuad;
        base.Dispose();
    }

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
