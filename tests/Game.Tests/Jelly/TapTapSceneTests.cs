/*
 * Plays the finale through its whole course and checks each stage: the wait for the paint, the
 * rise, the squishing taps, the burst, the package's flight, the closing lid and the change to the
 * next level. Most tests start with BootToTapTap, which returns once the mechanic is active, then
 * give taps with TapJelly and let time run with Seconds, Frames or StepUntil. Some call spawn
 * directly, to look at a tap's effect before another frame changes it. Steps within a test build
 * on each other, so their order and the waits between them matter.
 */
using System.Numerics;
using Engine;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Jelly;

/// <summary>The tap-tap finale in the real game scene, played through the pointer.</summary>
public class TapTapSceneTests : TapTapSceneTest
{
    /// <summary>
    /// Four taps are wanted, so taps 1 to 3 only chip the jelly and the fourth bursts it. The depth
    /// of each squish is carried over in lastSquish, which starts at 0, so even the first tap has
    /// to squish by more than 0.02.
    /// </summary>
    [Fact]
    public void The_jelly_rises_squishes_harder_with_every_tap_and_bursts_into_pieces_at_the_last()
    {
        var m = BootToTapTap(wantedTaps: 4);
        Step("it rises to its tap-tap height", () =>
        {
            Seconds(0.6f);
            Assert.Equal(m._jellyPositionY, Jelly.Position.Y, 3);
        });
        float lastSquish = 0f;
        for (int tap = 1; tap <= 3; tap++)
        {
            // A for loop's counter is one variable shared by the lambdas made in it, so the step
            // gets its own copy.
            int t = tap;
            Step($"tap {t}: a squish deeper than the last, a few chips, and the jelly springs back whole", () =>
            {
                int before = m.spawnedParticles.Count;
                TapJelly();
                Assert.Equal(t, m.tapCount);
                Assert.InRange(m.spawnedParticles.Count - before, 2, 4);
                // The deepest squish is found by following the height scale over 30 frames from
                // the whole jelly's 1. If one tap reaches 0.90, its squish is 0.10 and the next
                // tap has to get below 0.88.
                float lowest = 1f;
                for (int f = 0; f < 30; f++)
                {
                    Frames(1);
                    lowest = MathF.Min(lowest, Jelly.LocalScale.Y);
                }
                float squish = 1f - lowest;
                Assert.True(squish > lastSquish + 0.02f, $"tap {t} squished {squish}, the tap before {lastSquish}");
                lastSquish = squish;
                Seconds(0.3f);
                Assert.Equal(1f, Jelly.LocalScale.X, 2);
                Assert.Equal(1f, Jelly.LocalScale.Y, 2);
            });
        }
        Step("the last tap bursts the whole jelly into its pieces", () =>
        {
            int before = m.spawnedParticles.Count;
            TapJelly();
            Assert.Equal(m._burstPieceCount, m.spawnedParticles.Count - before);
            Seconds(0.3f);
            // Compared exactly: the burst jelly must be scaled to nothing, not merely be very
            // small.
            Assert.Equal(0f, Jelly.LocalScale.X);
            // the pieces leave from all over the jelly, not from one point
            var xs = m.spawnedParticles.Skip(before).Select(p => p.Transform.Position.X).ToArray();
            Assert.True(xs.Max() - xs.Min() > 0.5f, $"the burst spreads over {xs.Max() - xs.Min()} m");
        });
        Step("taps after the last change nothing", () =>
        {
            // The count and the pieces are taken after the burst, so one extra chip or one more
            // counted tap from either press fails the step.
            int pieces = m.spawnedParticles.Count;
            TapJelly();
            Frames(10);
            TapJelly();
            Assert.Equal(4, m.tapCount);
            Assert.Equal(pieces, m.spawnedParticles.Count);
            Assert.Equal(0f, Jelly.LocalScale.X);
        });
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_finale_waits_for_the_paint_to_settle_and_announces_its_start_before_the_jelly_rises()
    {
        bool settled = false;
        // The gate is replaced in tune, after the level's data is loaded and before the finale
        // becomes active. The listener goes in after boot, before the first frame, so that an
        // early announcement would be counted as well.
        var m = BootToTapTap(wantedTaps: 2, tune: t => t._paintSettled = () => settled, afterBoot: () => Heard.Listen(Events.FINALE_STARTED));
        Step("the last bursts are still going: no rise, and taps do nothing", () =>
        {
            Seconds(0.8f);
            Assert.False(m.started);
            Assert.Equal(0f, Jelly.Position.Y, 3);
            TapJelly();
            Frames(2);
            Assert.Equal(0, m.tapCount);
            Assert.Empty(m.spawnedParticles);
            Assert.Equal(0, Heard.Count(Events.FINALE_STARTED));
        });
        Step("the paint has settled: the start is announced while the jelly still sits on the plate, then it rises", () =>
        {
            // NaN equals no height, so the check below also fails if the listener was never
            // called.
            float heightAtStart = float.NaN;
            var listener = new GameObject("finale listener").AddComponent<FinaleListener>();
            // The height is recorded inside the event itself, because by the end of the frame the
            // jelly could already have begun to rise.
            listener.heard = () => heightAtStart = Jelly.Position.Y;
            settled = true;
            Frames(1);
            Assert.True(m.started);
            Assert.Equal(1, Heard.Count(Events.FINALE_STARTED));
            Assert.Equal(0f, heightAtStart, 3);
            Seconds(0.6f);
            Assert.Equal(m._jellyPositionY, Jelly.Position.Y, 3);
            TapJelly();
            Assert.Equal(1, m.tapCount);
        });
    }

    [Fact]
    public void Paint_that_never_settles_holds_the_finale_only_for_the_longest_wait()
    {
        // The gate stays shut for good, so only the time limit can start the finale. The two waits
        // look at it 0.2 s before the limit and 0.1 s after it, counted from activation.
        var m = BootToTapTap(wantedTaps: 2, tune: t => t._paintSettled = () => false);
        Seconds(m._maxPaintWait - 0.2f);
        Assert.False(m.started);
        Seconds(0.3f);
        Assert.True(m.started);
    }

    /// <summary>
    /// Passes the start event on to whatever the test has put in heard. The field is read when the
    /// event arrives, so it can be assigned after the component was added, and its empty default
    /// makes an event before that harmless to the listener.
    /// </summary>
    private sealed class FinaleListener : Behaviour
    {
        public Action heard = () => { };
        protected override void OnEnable() => this.addListener(Events.FINALE_STARTED, (_, _) => heard());
    }

    [Fact]
    public void A_tap_right_after_activation_stops_the_rise_where_it_is()
    {
        var m = BootToTapTap(wantedTaps: 3);
        Frames(6);
        TapJelly();
        float y = Jelly.Position.Y;
        // Six frames must leave the jelly part way up; at either end of the rise, the check that
        // it stays put would prove nothing about stopping it.
        Assert.InRange(y, 0.01f, m._jellyPositionY - 0.02f);
        Seconds(1f);
        // Exact on purpose: after a whole second even a slow remaining drift would show.
        Assert.Equal(y, Jelly.Position.Y);
    }

    [Fact]
    public void Pieces_burst_from_the_jelly_and_come_to_rest_on_the_plate_and_the_table()
    {
        // Six taps are wanted so that three of them leave the jelly unburst and no package comes
        // to take the pieces away.
        var m = BootToTapTap(wantedTaps: 6);
        Seconds(0.6f);
        Step("three taps", () =>
        {
            for (int i = 0; i < 3; i++)
            {
                TapJelly();
                Seconds(0.25f);
            }
        });
        Step("the pieces fly up and out", () =>
        {
            Assert.Contains(m.spawnedParticles, p => p.Transform.Position.Y > 0.6f || p._rb.Velocity.Y > 0.5f);
        });
        Step("and settle on the plate or the table", () =>
        {
            Seconds(4f);
            foreach (var p in m.spawnedParticles)
            {
                var pos = p.Transform.Position;
                // The plate is centred on the origin, so the distance in x and z picks the
                // surface. At 1.565 m, for example, the rim's slope gives 0.01 + 0.185 / 0.37 x
                // 0.125 = 0.0725.
                float floor = SurfaceAt(MathF.Sqrt(pos.X * pos.X + pos.Z * pos.Z));
                // The position is the piece's centre: above the surface, but less than one piece
                // size over it, so a piece that fell through or lies on top of another fails.
                Assert.True(pos.Y > floor && pos.Y < floor + TapTapBuilder.pieceSize, $"{p.Name} at {pos}, the surface there at {floor:0.000}");
                Assert.True(p._rb.Velocity.Length() < 0.3f, $"{p.Name} still moves at {p._rb.Velocity}");
            }
        });
    }

    [Fact]
    public void Every_tap_kicks_all_the_pieces_spawned_so_far()
    {
        var m = BootToTapTap(wantedTaps: 5);
        Seconds(0.6f);
        TapJelly();
        Seconds(1f);
        var first = m.spawnedParticles.ToArray();
        // Velocities are copied right before the tap, and no frame runs before they are compared,
        // so gravity and contacts have no time to add to the kick.
        var before = first.Select(p => p._rb.Velocity).ToArray();

        m.spawn(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

        Assert.True(m.spawnedParticles.Count > first.Length);
        // New pieces are appended: the earlier ones keep their places, which lets the loop below
        // match first and before by index.
        Assert.Equal(first, m.spawnedParticles.Take(first.Length));
        for (int i = 0; i < first.Length; i++)
        {
            // an explosion of force f at radius 1000 changes the velocity by f × (1 − d/1000) / mass
            float dv = (first[i]._rb.Velocity - before[i]).Length();
            // The smallest kick takes the weakest force at the farthest centre, with 0.01 m to
            // spare. At a distance of 1 m the falloff is 1 - 1.01 / 1000 = 0.99899, so the range
            // of forces matters far more than the distance. The largest kick below leaves the
            // falloff out, as at distance 0.
            float low = m._particleExplosionForce.X * (1f - (m._particleExplosionDistance.Y + 0.01f) / 1000f) / TapTapBuilder.pieceMass;
            float high = m._particleExplosionForce.Y / TapTapBuilder.pieceMass;
            Assert.InRange(dv, low - 1e-3f, high + 1e-3f);
        }
    }

    /// <summary>
    /// The first block looks at the colours left by the activation inside BootToTapTap, when no
    /// colours had been popped. The second supplies two colours and calls activateAnimation again
    /// to have the materials coloured anew.
    /// </summary>
    [Fact]
    public void Pieces_take_the_popped_colours_and_are_white_when_none_were_popped()
    {
        var m = BootToTapTap();
        Assert.All(m._particleMaterials, mat =>
        {
            Assert.Equal(Color.White, mat.GetColor("_Color"));
            Assert.Equal(Color.White, mat.GetColor("_Color2"));
            Assert.Equal(Color.White, mat.GetColor("_FresnelIntensity"));
        });

        var popped = new[] { new Color(1f, 0.2f, 0.4f), new Color(0.3f, 0.8f, 0.2f) };
        int draw = 0;
        // Hands out the two colours in turn. As each material draws twice in a row, every _Color
        // gets the first and every _Color2 the second; an odd number of draws would swap them on
        // the next material.
        m._poppedColors = () => popped[draw++ % popped.Length];
        m.activateAnimation();
        Assert.Equal(2 * m._particleMaterials.Count, draw); // two draws per material
        Assert.All(m._particleMaterials, mat =>
        {
            Assert.Equal(popped[0], mat.GetColor("_Color"));
            Assert.Equal(popped[1], mat.GetColor("_Color2"));
            // The Fresnel colour repeats _Color without a draw of its own, which would have raised
            // the count above to three per material.
            Assert.Equal(mat.GetColor("_Color"), mat.GetColor("_FresnelIntensity"));
        });
        TapJelly();
        Assert.All(m.spawnedParticles, p => Assert.Contains(p._meshRenderer.SharedMaterial, m._particleMaterials));
    }

    /// <summary>
    /// Follows the package leg by leg. The expected times come from the waypoints' distances and
    /// the package's speed, and later steps measure from where the earlier ones stopped, so an
    /// added wait in between would break the timing checks.
    /// </summary>
    [Fact]
    public void After_the_last_tap_the_package_flies_its_waypoints_completes_on_the_third_leg_and_collects_the_pieces_one_by_one()
    {
        // a small burst, so the pieces are all in before the camera has reached its final view
        var m = BootToTapTap(wantedTaps: 2, tune: t => t._burstPieceCount = 4);
        var package = m._jellyPackage;
        Step("the package waits out of sight", () =>
        {
            Assert.False(package.GameObject.ActiveSelf);
            Assert.Equal(m._packagePos0.Position, package.Transform.Position);
        });
        Seconds(0.6f);
        TapJelly();
        Seconds(0.3f);
        TapJelly();
        float tapTime = Time.RealTime;
        int pieces = m.spawnedParticles.Count;
        // A leg lasts its distance over the speed: 3 m at 6 m a second would take 0.5 s. The same
        // figures serve as time limits and as the expected moment of completion.
        float leg1 = Vector3.Distance(m._packagePos0.Position, m._packagePos1.Position) / m._packageSpeed;
        float leg2 = Vector3.Distance(m._packagePos1.Position, m._packagePos2.Position) / m._packageSpeed;
        // The last waypoint's own height scale, kept to show later that the collected pieces have
        // stretched the package beyond it.
        float baseHeight = m._packagePos3.LocalScale.Y;

        Step("it flies in and reaches its first waypoint", () =>
        {
            Assert.True(package.GameObject.ActiveSelf);
            StepUntil(() => Vector3.Distance(package.Transform.Position, m._packagePos1.Position) < 1e-3f, leg1 + 0.1f);
            Assert.Equal(m._packagePos1.LocalScale, package.Transform.LocalScale);
        });
        Step("the mechanic completes as the third leg begins", () =>
        {
            // the stand-in completed first
            StepUntil(() => Heard.Count(Events.GAME_MECHANIC_COMPLETE) == 2, leg2 + 0.1f);
            Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.TAP_TAP }, Heard.Data(Events.GAME_MECHANIC_COMPLETE));
            Assert.Equal(leg1 + leg2, Time.RealTime - tapTime, 1);
            Assert.True(Vector3.Distance(package.Transform.Position, m._packagePos2.Position) < 0.1f);
        });
        var cameraFrom = Camera.Main!.Transform.Position;
        Step("the first piece is taken at once, the others one per delay, each hopping in", () =>
        {
            // Collected pieces are counted by their parent, which changes when a piece is taken,
            // before its hop ends; its sparkles show only on landing.
            int In() => m.spawnedParticles.Count(p => p.Transform.Parent == package.Transform);
            Assert.Equal(1, In());
            Assert.All(m.spawnedParticles.Skip(1), p => Assert.False(p._packageParticles!.IsShowing));
            Assert.False(m.spawnedParticles[0]._packageParticles!.IsShowing, "on its way in");
            Seconds(package._flightDuration + 0.02f);
            Assert.True(m.spawnedParticles[0]._packageParticles!.IsShowing, "the first piece's sparkles play as it lands");
            Assert.Equal(m.spawnedParticles.Count, pieces);
            float start = Time.RealTime;
            // Starts from the pieces already in, since others may have been taken during the first
            // one's flight.
            for (int k = In() + 1; k <= pieces; k++)
            {
                int want = k;
                StepUntil(() => In() == want, m._particleToPackageDelay + 0.05f);
                // Piece k is taken k - 1 delays after the first, but start was read one flight and
                // 0.02 s later, so that much comes off. With a delay of 0.5 s and a flight of 0.3
                // s, the third piece is due at 1.0 - 0.32 = 0.68 s.
                float due = (k - 1) * m._particleToPackageDelay - package._flightDuration - 0.02f;
                Assert.InRange(Time.RealTime - start, due - 0.03f, due + 0.03f);
            }
            Assert.All(m.spawnedParticles, p => Assert.True(p._rb.IsKinematic));
        });
        Step("the camera arches up towards its final view", () =>
        {
            var to = m._finalCameraTransform.Position;
            // On a straight flight the camera would be at this mean height when half the distance
            // is left, so being higher at that moment proves the arch.
            float straight = (cameraFrom.Y + to.Y) / 2f;
            StepUntil(() => Vector3.Distance(Camera.Main!.Transform.Position, to) < Vector3.Distance(cameraFrom, to) * 0.5f, 1f);
            Assert.True(Camera.Main!.Transform.Position.Y > straight, $"camera at {Camera.Main.Transform.Position}, the straight line at {straight}");
        });
        Step("it lands on its last waypoint, taller by every piece, and the camera has its final view", () =>
        {
            Seconds(1.5f);
            Assert.True(Vector3.Distance(package.Transform.Position, m._packagePos3.Position) < 1e-3f);
            // the scaling to the waypoint's scale ends the leg; the pieces that came in after still add height
            Assert.True(package.Transform.LocalScale.Y > baseHeight, $"height scale {package.Transform.LocalScale.Y}");
            Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, m._finalCameraTransform.Position) < 1e-3f);
            Assert.True(Quat.Angle(Camera.Main.Transform.Rotation, m._finalCameraTransform.Rotation) < 0.1f);
            foreach (var p in m.spawnedParticles)
            {
                var local = package._spawnTransform.InverseTransformPoint(p.Transform.Position);
                // the box is laid out along the world's axes while the package turns on its way: a little over half its size
                Assert.True(MathF.Abs(local.X) <= 0.6f && MathF.Abs(local.Y) <= 0.6f && MathF.Abs(local.Z) <= 0.6f, $"{p.Name} outside the box at {local}");
            }
        });
        Step("the level completes", () => StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 1f));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Guards the order at the end of a level: LEVEL_COMPLETE comes first, then the lid closes, and
    /// only after that do the card and its fanfare appear. The card therefore cannot be driven by
    /// the level's event alone.
    /// </summary>
    [Fact]
    public void Every_piece_ends_in_the_package_the_lid_closes_on_screen_and_only_then_the_card_comes()
    {
        var (m, package, card) = BootAndBurst(taps: 3);
        Step("the level completes while the pieces are still going in: the card waits", () =>
        {
            StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 5f);
            Assert.True(m.packing);
            Assert.True(card.waiting);
            Assert.False(card._completePanel!.ActiveSelf);
            Assert.False(Game.audio.jellyAudio._levelComplete!.IsPlaying, "the fanfare waits for the card");
        });
        Step("the lid closes over the last piece", () =>
        {
            StepUntil(() => package.lidClosed, 6f);
            Assert.Equal(Vector3.Zero, package._lid!.LocalEulerAngles);
            Assert.All(m.spawnedParticles, p =>
            {
                Assert.Equal(package.Transform, p.Transform.Parent);
                Assert.True(p._rb.IsKinematic);
                // In the spawn box's own space its sides lie at 0.5 from the centre, so 0.6 allows
                // a little beyond them.
                var local = package._spawnTransform.InverseTransformPoint(p.Transform.Position);
                Assert.True(MathF.Abs(local.X) <= 0.6f && MathF.Abs(local.Y) <= 0.6f && MathF.Abs(local.Z) <= 0.6f, $"{p.Name} outside the box at {local}");
            });
            // the package stands in view as it closes
            var camera = Camera.Main!;
            var onScreen = camera.WorldToScreenPoint(package.Transform.Position);
            Assert.InRange(onScreen.X, 0f, camera.PixelWidth);
            Assert.InRange(onScreen.Y, 0f, camera.PixelHeight);
        });
        Step("then the card comes", () =>
        {
            Frames(1);
            Assert.False(card.waiting);
            Assert.True(card._completePanel!.ActiveSelf);
            // The card waits its show delay and then fades in, so full opacity is due after the
            // sum of the two, with 0.05 s to spare.
            Seconds(card._showDelay + UILevelComplete.FadeDuration + 0.05f);
            Assert.Equal(1f, card._canvasGroup!.Alpha, 3);
            Assert.True(Game.audio.jellyAudio._levelComplete!.IsPlaying, "the fanfare comes with the card");
        });
        Step("the next level opens the lid again", () =>
        {
            Game.flow.loader.dispatchEvent(Events.UI_NEXT_LEVEL_PRESSED, null!, false);
            // The first level's load was already counted, so the second event marks the next
            // level.
            StepUntil(() => Heard.Count(Events.LEVEL_LOADED) == 2, 5f);
            Assert.False(package.lidClosed);
            Assert.Equal(package._lidOpenEuler.X, package._lid!.LocalEulerAngles.X, 1);
        });
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_next_level_clears_the_pieces_parks_the_package_and_brings_the_jelly_back_whole()
    {
        var m = BootToTapTap(wantedTaps: 1);
        Seconds(0.6f);
        TapJelly();
        StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 5f);
        // Copied, because the mechanic's own list is emptied by the next level and the old pieces
        // could not be examined through it.
        var old = m.spawnedParticles.ToArray();
        Assert.NotEmpty(old);
        Seconds(1f);

        m.dispatchEvent(Events.UI_NEXT_LEVEL_PRESSED, null!, false);
        Frames(1);
        // gone from the scene: back in the pool, out of the simulation, not drawn, to be taken again
        Assert.All(old, p =>
        {
            Assert.False(p.GameObject.ActiveInHierarchy);
            Assert.False(p._rb.IsSimulated);
            Assert.False(p._meshRenderer.IsActiveAndEnabled);
        });
        // At least, not exactly: the pool may also hold pieces that this burst never took out.
        Assert.True(m._piecePool!.waiting >= old.Length);
        Assert.Empty(m.spawnedParticles);
        Assert.Equal(m._packagePos0.Position, m._jellyPackage.Transform.Position);
        Assert.Equal(Vector3.One, Jelly.LocalScale);
        // the second level's own package path
        var level = Game.flow.loader.currentLevelData!;
        Assert.Same(Game.catalog.levels[1], level);
        // The path entry with index 1 belongs to _packagePos1, so the waypoints have to be laid
        // out again from the new level's data.
        Assert.Equal(level.tapTap!._packagePath[1].position, m._packagePos1.Position);
        Assert.Equal(level.tapTap._wantedTapCount, m._wantedTapCount);
    }

    [Fact]
    public void The_same_seed_and_frame_time_put_the_pieces_in_the_same_places()
    {
        // Plays one run from boot to resting pieces. World.Reset and the second SetSeed must both
        // come before the repeat: without the seed, the second run would carry on in the random
        // sequence where the first stopped.
        Vector3[] Play()
        {
            var m = BootToTapTap(wantedTaps: 5);
            Seconds(0.6f);
            for (int i = 0; i < 3; i++)
            {
                TapJelly();
                Seconds(0.2f);
            }
            Seconds(2f);
            return m.spawnedParticles.Select(p => p.Transform.Position).ToArray();
        }
        Rng.SetSeed(99);
        var first = Play();
        World.Reset();
        Rng.SetSeed(99);
        var second = Play();
        // Three taps give at least two chips each. Without this check two empty arrays would pass
        // as equal.
        Assert.True(first.Length >= 6);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Tests the colliders alone: one piece made from the template falls from 0.6 m, without taps,
    /// kicks or other pieces.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]      // in the well
    [InlineData(1.5f, 0.3f)]    // on the rim's slope
    [InlineData(1.7f, 2.0f)]    // near the rim's edge
    [InlineData(2.4f, 4.0f)]    // beside the plate, on the table
    public void A_piece_dropped_on_the_plate_or_the_table_rests_on_its_surface(float radius, float angle)
    {
        var game = Boot();
        Frames(1);
        var piece = TapTapBuilder.pieceTemplates()(TapTapBuilder.PieceTemplateName)!.Instantiate().GetComponent<TapTapParticle>()!;
        piece.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0.6f, MathF.Sin(angle) * radius);
        // The transform was moved by hand, so the body is brought to the same place before the
        // simulation runs.
        piece._rb.SyncFromTransform();
        Seconds(3f);
        var p = piece.Transform.Position;
        // Measured again after the fall, because a piece can slide or roll to another part of the
        // surface than the one it was dropped over.
        float r = new Vector2(p.X, p.Z).Length();
        float surface = SurfaceAt(r);
        float half = TapTapBuilder.pieceSize / 2f;
        // A cube's centre rests half an edge up when flat, 1.41 halves when balanced on an edge
        // and 1.73 on a corner, so 1.9 accepts any pose; 0.6 leaves room for sinking in a little.
        Assert.True(p.Y > surface + half * 0.6f && p.Y < surface + half * 1.9f, $"a piece dropped at {radius} m rests at {p} (r {r:0.00}), the surface there is at {surface:0.000}");
        Assert.True(piece._rb.IsSleeping || piece._rb.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0.5f)]   // the left edge: the jelly's min x
    [InlineData(1f, 0.5f)]   // the right edge: max x
    [InlineData(0.5f, 0f)]   // the top edge: max z
    [InlineData(0.5f, 1f)]   // the bottom edge: min z
    public void A_tap_at_a_screen_edge_bursts_the_pieces_out_of_that_side_of_the_jelly(float x, float y)
    {
        // With the random offset at zero, every piece starts exactly at the point the tap maps to.
        var m = BootToTapTap(wantedTaps: 4, tune: t => t._explodeCenterRandom = 0f);
        var b = m.jellyBounds;
        m.spawn(new Vector2(x * Screen.Width, y * Screen.Height));
        // Screen y runs against world z, so the second Lerp goes from Max.Z to Min.Z: y = 0 gives
        // the far side, y = 1 the near one and 0.5 the middle. Height plays no part and stays at
        // the bounds' centre.
        var expected = new Vector3(Mathf.Lerp(b.Min.X, b.Max.X, x), b.Center.Y, Mathf.Lerp(b.Max.Z, b.Min.Z, y));
        Assert.NotEmpty(m.spawnedParticles);
        Assert.All(m.spawnedParticles, p => Assert.True(Vector3.Distance(expected, p.Transform.Position) < 1e-4f, $"{p.Transform.Position}, expected {expected}"));
    }

    [Fact]
    public void A_next_level_started_while_the_camera_flies_to_the_final_view_gets_the_default_view()
    {
        var m = BootToTapTap(wantedTaps: 1);
        Seconds(0.6f);
        TapJelly();
        StepUntil(() => Heard.Data(Events.GAME_MECHANIC_COMPLETE).Contains(GameMechanics.TAP_TAP), 5f);
        Seconds(0.3f); // the camera is half way
        var camera = Camera.Main!.Transform;
        // Makes sure the camera really has left its default place; otherwise the checks at the end
        // would pass without any return.
        Assert.True(Vector3.Distance(camera.Position, GameSetBuilder.cameraPosition) > 0.3f);

        m.dispatchEvent(Events.UI_NEXT_LEVEL_PRESSED, null!, false);
        // Long enough that a flight still running towards the final view would have carried the
        // camera off again.
        Seconds(1.5f);
        Assert.True(Vector3.Distance(camera.Position, GameSetBuilder.cameraPosition) < 1e-3f, $"the camera is at {camera.Position}");
        Assert.True(Quat.Angle(camera.Rotation, Quat.LookRotation(GameSetBuilder.cameraTarget - GameSetBuilder.cameraPosition, Vector3.UnitY)) < 0.1f);
    }

    [Fact]
    public void Every_tap_and_every_collected_piece_buzzes_the_finger_lightly()
    {
        var m = BootToTapTap(wantedTaps: 2);
        var haptics = HapticManager.instance!;
        // Counts only the light buzzes that began at the present game time. Running a frame moves
        // the clock on, so each check below starts from zero again.
        int Lights() => haptics._lastFeedbacks.Count(f => f.type == HapticFeedbackType.FeedbackLight && f.startTime == Time.GameTime);
        Seconds(0.6f);
        m.spawn(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.Equal(1, Lights());
        Frames(1);
        var piece = m.spawnedParticles[0];
        piece.addedToPackage(0.8f, 0.8f);
        Assert.Equal(1, Lights());
        Assert.Equal(new Vector3(0.8f * TapTapBuilder.pieceSize), piece.Transform.LocalScale);
        Assert.Equal(new Vector3(0.8f), piece._collider.Size);
        Frames(1);
        m.spawn(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // Two taps are wanted, so the spawn before this one was the last that counts; the single
        // buzz below is that one's.
        m.spawn(new Vector2(Screen.Width / 2f, Screen.Height / 2f)); // after the last: no tap, no buzz
        Assert.Equal(1, Lights());
    }
}
