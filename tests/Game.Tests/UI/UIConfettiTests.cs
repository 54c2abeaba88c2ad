/*
 * Runs the confetti on a bare layer with thirty pieces built by the test, without the card or the
 * game scene. One burst is followed in time: the launch, the rise and spread, the allocations in
 * flight and the end.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.UI;

/// <summary>The card's confetti on its own: it bursts up, flutters down, goes away, and makes nothing while it flies.</summary>
public class UIConfettiTests : EngineTest
{
    [Fact]
    public void Confetti_bursts_up_falls_out_of_sight_and_allocates_nothing_while_it_flies()
    {
        var layer = RectTransform.Create("layer", null).Stretch();
        var confetti = layer.GameObject.AddComponent<UIConfetti>();
        confetti._pieces = Enumerable.Range(0, 30).Select(i =>
        {
            var r = RectTransform.Create("piece " + i, layer.Transform).Place(new Vector2(0.5f, 0f), new Vector2(20, 30), Vector2.Zero);
            r.GameObject.AddComponent<Image>();
            // Pieces start hidden, so finding them active after play shows that play switched them
            // on.
            r.GameObject.SetActive(false);
            return r;
        }).ToArray();
        Frames(1);
        confetti.play();
        Assert.All(confetti._pieces, p => Assert.True(p.GameObject.ActiveSelf));
        Seconds(0.4f);
        Assert.True(confetti._pieces.Average(p => p.AnchoredPosition.Y) > 300f, "the pieces went up first");
        float spread = confetti._pieces.Max(p => p.AnchoredPosition.X) - confetti._pieces.Min(p => p.AnchoredPosition.X);
        Assert.True(spread > 300f, $"spread over {spread}");
        // Measured in mid-flight: three batches of four frames, about 0.2 s.
        Assert.Equal(0, Allocations.PerBatch(() => Frames(1), framesPerBatch: 4, batches: 3));
        // A full duration on top of the 0.6 s already flown takes the burst past its end.
        Seconds(confetti._duration);
        Assert.False(confetti.isPlaying);
        Assert.All(confetti._pieces, p => Assert.False(p.GameObject.ActiveSelf));
    }
}
