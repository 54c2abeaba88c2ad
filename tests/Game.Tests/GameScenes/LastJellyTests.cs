/*
 * Checks the record of a finished jelly from both ends. LastJellyTests plays a whole level and
 * compares the file with the shape copied when the finale was announced, because the jelly can
 * change between then and completion. LastJellyFileTests needs no scene: it saves small made-up
 * records in the test's data folder, reads them back, and damages the file in several ways. In
 * both, LastJelly.load gives null when there is nothing usable, and the log tells a damaged file,
 * with one warning, from a missing one, with none.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.GameScenes;

/// <summary>The finished jelly kept for the menu: taken when the finale starts, written when the level completes.</summary>
public class LastJellyTests : GameSceneTest
{
    /// <summary>Copies the jelly's shape at the moment the finale is announced.</summary>
    private sealed class FinaleWatch : Behaviour
    {
        /// <summary>
        /// Set by the test after the component is added; it must be there before the finale is
        /// announced, because the handler reads it.
        /// </summary>
        public ElasticMesh jelly = null!;
        public Vector3[] shape = [];

        protected override void OnEnable() => this.addListener(Events.FINALE_STARTED, onStarted);

        protected override void OnDisable() => this.removeListener(Events.FINALE_STARTED, onStarted);

        /// <summary>
        /// Cloned so that later changes to the mesh's vertices cannot alter the shape kept for
        /// comparison.
        /// </summary>
        private void onStarted(object sender, Event<int> e) => shape = (Vector3[])jelly.currentMesh!.Vertices.Clone();
    }

    [Fact]
    public void The_shape_the_finale_starts_with_is_kept_when_the_level_completes()
    {
        Boot();
        var watch = new GameObject("watch").AddComponent<FinaleWatch>();
        watch.jelly = Game.set.elasticMesh;
        Vector3[] atFinale = [];
        Step("the jelly lands", () => StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f));
        Step("move on to the finale", () =>
        {
            // Each tap moves on one mechanic and three frames let the change happen. Six tries
            // bound the loop, so a flow that gets stuck fails at the assertion below instead of
            // hanging.
            for (int i = 0; i < 6 && CurrentMechanic != GameMechanics.TAP_TAP; i++)
            {
                Pointer.Tap(Key.Space);
                Frames(3);
            }
            Assert.Equal(GameMechanics.TAP_TAP, CurrentMechanic);
            atFinale = watch.shape;
            Assert.NotEmpty(atFinale);
            // Has to be checked before the next tap, which finishes the level and writes the file.
            Assert.False(File.Exists(LastJelly.path), "nothing is kept before the level is finished");
        });
        Step("finish the level", () =>
        {
            Pointer.Tap(Key.Space);
            StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 5f);
        });

        var kept = LastJelly.load();
        Assert.NotNull(kept);
        // The record counts levels from 1, so the first level, index 0 in the catalog, is kept as
        // 1.
        Assert.Equal(1, kept!.level);
        // Exact equality with the copy from the finale's start: a shape taken at completion would
        // differ if the jelly had moved since.
        Assert.Equal(atFinale, kept.positions);
        Assert.Equal(atFinale.Length, kept.uvs.Length);
        Assert.InRange(kept.dyeWidth, 1, LastJelly.maxDyeSide);
        Assert.DoesNotContain(Logs.Warnings, w => w.Contains("LastJelly"));
    }
}

public class LastJellyFileTests : DataFolderTest
{
    /// <summary>
    /// Gives a new record with the same values on each call, so a test can save one and compare
    /// with another. The dye is 2 x 1 pixels of four bytes, 8 in all.
    /// </summary>
    private static LastJelly Sample(int vertices = 3) => new()
    {
        level = 7,
        positions = Enumerable.Range(0, vertices).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray(),
        uvs = Enumerable.Range(0, vertices).Select(i => new Vector2(i * 0.1f, 1f - i * 0.1f)).ToArray(),
        dyeWidth = 2,
        dyeHeight = 1,
        dye = [255, 204, 51, 255, 10, 20, 30, 255],
    };

    [Fact]
    public void A_keeper_writes_each_record_through_its_one_scratch_buffer_with_nothing_of_an_earlier_longer_one()
    {
        // Starts as null, so the first save has to create the buffer and hand it back through the
        // ref.
        byte[]? scratch = null;
        Assert.True(Sample(vertices: 9).save(ref scratch));
        var first = scratch;
        Assert.Equal(Sample(vertices: 9).toBytes(), File.ReadAllBytes(LastJelly.path));

        // a shorter record after it: the same buffer, and the file holds that record alone
        Assert.True(Sample(vertices: 3).save(ref scratch));
        // The buffer still has room for nine vertices, so only the record's own bytes may reach
        // the file; leftovers would make it longer than toBytes.
        Assert.Same(first, scratch);
        Assert.Equal(Sample(vertices: 3).toBytes(), File.ReadAllBytes(LastJelly.path));
        Assert.Equal(3, LastJelly.load()!.positions.Length);

        // a longer one grows it
        Assert.True(Sample(vertices: 20).save(ref scratch));
        // The buffer may be larger than the record, so its length says nothing about the file's
        // size.
        Assert.True(scratch!.Length >= Sample(vertices: 20).byteCount);
        Assert.Equal(Sample(vertices: 20).toBytes(), File.ReadAllBytes(LastJelly.path));
    }

    [Fact]
    public void A_kept_jelly_reads_back_as_it_was_written_and_the_dye_is_averaged_down()
    {
        Assert.True(Sample().save());
        var back = LastJelly.load()!;
        Assert.Equal(7, back.level);
        Assert.Equal(Sample().positions, back.positions);
        Assert.Equal(Sample().uvs, back.uvs);
        Assert.Equal(Sample().dye, back.dye);
        // A finished save must leave no temporary file beside the record.
        Assert.Empty(Directory.GetFiles(DataFolder.Path, "*.tmp"));

        // a 256 x 256 field of two halves becomes 128 x 128, the halves kept apart
        var field = new float[256 * 256 * 4];
        // Four floats a pixel: the left half is filled with red, the right half with blue.
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                int i = (y * 256 + x) * 4;
                field[i] = x < 128 ? 1f : 0f;
                field[i + 2] = x < 128 ? 0f : 1f;
            }
        var jelly = Sample();
        // Each pixel kept covers 2 x 2 of the field, so the colours now meet at column 64: column
        // 10 is red and column 100 blue.
        jelly.setDye(field, 256, 256);
        Assert.Equal((128, 128), (jelly.dyeWidth, jelly.dyeHeight));
        var dye = jelly.dyeTexture();
        Assert.Equal(1f, dye.GetPixel(10, 5).R, 2);
        Assert.Equal(1f, dye.GetPixel(100, 120).B, 2);
    }

    public static TheoryData<string> Damages => new() { "garbage", "cut short", "another file", "too many vertices", "not a number", "huge dye", "a link", "a pipe" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_kept_jelly_is_one_warning_and_nothing_to_show(string damage)
    {
        var good = Sample().toBytes();
        var path = LastJelly.path;
        Directory.CreateDirectory(DataFolder.Path);
        // The offsets follow the record's layout: the vertex count is at byte 8 and the first
        // position at 12. At the end come 8 bytes of dye, and before them width and height of 4
        // bytes each, so length - 16 is the width. The link and the pipe take the empty default,
        // which is not written.
        byte[] bytes = damage switch
        {
            "garbage" => "not a jelly at all, just text"u8.ToArray(),
            "cut short" => good[..(good.Length - 3)],
            "another file" => [.. "PNG\0"u8, .. good[4..]],
            "too many vertices" => Patch(good, 8, int.MaxValue),
            "not a number" => Patch(good, 12, BitConverter.SingleToInt32Bits(float.NaN)),
            "huge dye" => Patch(good, good.Length - 8 - 8, 100000),
            _ => [],
        };
        // The link leads to a good record, so its content gives no reason to refuse it: only its
        // being a link does.
        if (damage == "a link")
        {
            var outside = Path.Combine(Path.GetTempPath(), "jelly-outside-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(outside, good);
            File.CreateSymbolicLink(path, outside);
        }
        else if (damage == "a pipe") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        else File.WriteAllBytes(path, bytes);

        // a read that hangs fails here with a time-out
        Assert.Null(await Task.Run(LastJelly.load).WaitAsync(TimeSpan.FromSeconds(30)));
        // The warning must name the file, and there must be exactly one for each kind of damage.
        Assert.Single(Logs.Warnings, w => w.StartsWith("[LastJelly::load]") && w.Contains(path));
    }

    /// <summary>
    /// Overwrites four bytes in a copy, so the good record stays whole. Floats go in as their bits,
    /// which is how NaN gets into a position.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    [Fact]
    public void No_kept_jelly_is_no_warning()
    {
        Assert.Null(LastJelly.load());
        Assert.Empty(Logs.Warnings);
    }
}
