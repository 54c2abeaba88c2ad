/*
 * Lets the scripted player finish level one on the GPU while a Timeline component records the
 * frames of the paint bursts and the state of the scene when the finale starts. The player's run
 * fills the timeline through events, and the test afterwards compares those records with the
 * photo's frame number and pixels.
 */
using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Autoplay;

/// <summary>
/// The photo of the finished jelly, taken while the scripted player plays level one through: it shows the
/// jelly after the last paint ball's burst has settled into the dye, and before the finale lifts it.
/// </summary>
public class FinalePhotoGpuTests : GameSceneTest
{
    /// <summary>
    /// Subscribes when enabled, so it must be added before the player starts or early bursts would
    /// be missed.
    /// </summary>
    private sealed class Timeline : Behaviour
    {
        public readonly List<int> pops = new();
        /// <summary>
        /// The starting values here and below are impossible results: -1 fails the frame and paint
        /// checks and NaN fails the height check, so a finale that never starts cannot pass.
        /// </summary>
        public int finaleFrame = -1;
        public int paintLeftAtFinale = -1;
        public float jellyHeightAtFinale = float.NaN;
        /// <summary>
        /// Assigned after the component is added, which is soon enough because it is first read
        /// when the finale event arrives.
        /// </summary>
        public Transform jelly = null!;

        protected override void OnEnable()
        {
            this.addListener(Events.PAINT_PARTICLE_POPPED, (_, _) => pops.Add(Time.FrameCount));
            this.addListener(Events.FINALE_STARTED, (_, _) =>
            {
                finaleFrame = Time.FrameCount;
                // Captured inside the event handler, since by the time the level is complete the
                // finale has already moved the jelly.
                jellyHeightAtFinale = jelly.Position.Y;
                // paint balls still showing on or over the jelly
                paintLeftAtFinale = FindObjectsByType<PaintParticle>().Count(p => p._meshRenderer != null && p._meshRenderer.Enabled
                    && p.state is PaintBallParticleState.ON_JELLY or PaintBallParticleState.FALLING_TO_JELLY or PaintBallParticleState.POPPING);
            });
        }
    }

    [GpuFact]
    public void The_photo_is_taken_after_the_last_burst_has_settled_and_before_the_jelly_rises() => Gpu.Run(() =>
    {
        World.Reset();
        Boot();
        Time.FixedFrameTime = 1f / 60f;
        var timeline = new GameObject("timeline").AddComponent<Timeline>();
        timeline.jelly = Game.set.jelly.Transform;
        var photographer = EngineObject.FindFirstObjectByType<PhotoCamera>()!;
        var pop = Game.paint!.pop;
        var player = AutoplayBuilder.install(null);

        Step("shape, pour, pop and tap the first jelly until the level is complete", () => StepUntil(() => player.completedLevels == 1, 150f));
        Assert.NotEmpty(timeline.pops);
        Step("the photo", () =>
        {
            Assert.True(timeline.finaleFrame > 0, "the finale started");
            // Equal frames tie the photo to the scene state the timeline recorded, which is why
            // the paint and height values can stand for what the photo shows.
            Assert.Equal(timeline.finaleFrame, photographer.photoFrame);
            Assert.True(photographer.photoFrame > timeline.pops.Max(), $"photo at frame {photographer.photoFrame}, the last burst at {timeline.pops.Max()}");
            Assert.Equal(0, timeline.paintLeftAtFinale);
            Assert.Equal(0f, timeline.jellyHeightAtFinale, 3);
            Assert.True(pop.isSettled);
            var photo = photographer.photo!;
            // Saved before the colour comparison, so the picture is there to look at when that
            // comparison fails.
            Assert.True(photo.SavePng(Gpu.ArtifactPath("finale-photo.png")));
            var centre = photo.GetPixel(photo.Width / 2, photo.Height / 2);
            var sky = photo.GetPixel(photo.Width / 2, photo.Height - 2);
            Assert.True(Vector3.Distance(new Vector3(centre.R, centre.G, centre.B), new Vector3(sky.R, sky.G, sky.B)) > 0.1f, $"the jelly, not the backdrop, in the middle: {centre} against {sky}");
        });
        Assert.Empty(Logs.Errors);
    });
}
