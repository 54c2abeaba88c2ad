using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using VelmoLib;
using VelmoLib.AI;

namespace Game.Tests.Autoplay;

/// <summary>The scripted player's finale: it taps the jelly through the pointer until the package leaves.</summary>
public class TapTapAutoplayStateTests : TapTapSceneTest
{
    /// <summary>A machine with the one finale state, its finger the test's scripted pointer.</summary>
    private sealed class Player : FSM
    {
        public TapTapMechanic mechanic = null!;
        [SetLater("the machine makes its state when it starts")] public TapTapAutoplayState state = null!;
        public readonly List<Vector2> presses = new();

        protected override void onInitialize()
        {
            state = new TapTapAutoplayState(0, this, () => (mechanic._elasticMesh.Transform, mechanic._jellyPackage.GameObject), at =>
            {
                presses.Add(at);
                Input.Script!.PointerDownAt(at);
            }, () => Input.Script!.PointerRelease());
            addState(state);
            setInitialState(0);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a later level: the package stays shown, parked out of view, from the level before
    public void It_taps_the_jelly_until_the_package_leaves_then_waits(bool packageAlreadyShown)
    {
        var m = BootToTapTap(wantedTaps: 5);
        m._jellyPackage.GameObject.SetActive(packageAlreadyShown);
        var go = new GameObject("scripted player");
        go.SetActive(false);
        var player = go.AddComponent<Player>();
        player.mechanic = m;
        go.SetActive(true);

        Step("it taps until the last tap", () => StepUntil(() => m.tapCount == 5, 5f));
        Step("every press was on the jelly, each one a tap", () =>
        {
            Assert.Equal(5, player.presses.Count);
            Assert.Equal(5, player.state.taps);
            var cam = Camera.Main!;
            foreach (var at in player.presses)
            {
                var ray = cam.ScreenPointToRay(at);
                // the ray passes through the jelly's column over the plate
                float along = Vector3.Dot(Jelly.Position - ray.Origin, ray.Direction);
                var nearest = ray.Origin + ray.Direction * along;
                Assert.True(new Vector2(nearest.X - Jelly.Position.X, nearest.Z - Jelly.Position.Z).Length() < 0.5f, $"press at {at} misses the jelly");
            }
        });
        Step("then it waits while the package collects the pieces", () =>
        {
            StepUntil(() => Heard.Data(Events.GAME_MECHANIC_COMPLETE).Contains(GameMechanics.TAP_TAP), 5f);
            Seconds(1f);
            Assert.True(player.state.packageLeft);
            Assert.Equal(5, player.presses.Count);
            Assert.False(Input.PointerHeld);
        });
    }
}
