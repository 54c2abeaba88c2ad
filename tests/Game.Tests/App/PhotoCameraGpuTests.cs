using System.Diagnostics;
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.App;

public class PhotoCameraGpuTests : GameSceneTest
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    [GpuFact]
    public void A_photo_that_cannot_be_saved_is_one_warning_and_the_level_still_completes() => Gpu.Run(() =>
    {
        World.Reset();
        Screen.SetSize(Gpu.Width, Gpu.Height);
        File.WriteAllText(Path.Combine(DataDir, PhotoAlbum.FolderName), "a file where the photos folder should be");
        var camera = CompleteFirstLevel();
        Assert.Single(Logs.Warnings, w => w.StartsWith("[PhotoCamera::savePhoto]"));
        Assert.Equal(2, PersistenceSetup.dataSO.level);
        Assert.NotNull(camera.photo);
    });

    [GpuFact]
    public void The_photo_is_a_whole_png_that_decodes_to_the_photos_own_pixels() => Gpu.Run(() =>
    {
        World.Reset();
        Screen.SetSize(Gpu.Width, Gpu.Height);
        var camera = CompleteFirstLevel();
        var bytes = File.ReadAllBytes(PhotoAlbum.pathOf(1));
        var expected = new byte[PhotoCamera.photoSize * PhotoCamera.photoSize * 4];
        Assert.True(camera.photo!.ReadRgba8Upright(expected));
        var (width, height, rgba) = PngFile.Decode(bytes);
        Assert.Equal((PhotoCamera.photoSize, PhotoCamera.photoSize), (width, height));
        Assert.Equal(expected, rgba);
        Assert.Empty(Directory.GetFiles(PhotoAlbum.folder, "*" + AtomicFile.TempSuffix));
        Assert.Empty(Logs.Warnings);
    });

    public enum WriteFault { LinkAtTheFinalName, KilledBeforeTheRename, DiskFull }

    public static TheoryData<WriteFault> WriteFaults => new() { WriteFault.LinkAtTheFinalName, WriteFault.KilledBeforeTheRename };

    /// <summary>
    /// The photo is written the way saves are: through a new temporary name, then a rename. A link planted
    /// at the final name is replaced and its target outside the data folder left alone; a write that dies
    /// before the rename or runs out of disk leaves no photo at all (never an empty or torn one) and a
    /// full disk is one warning, not a photo counted as saved.
    /// </summary>
    [GpuTheory]
    [MemberData(nameof(WriteFaults))]
    public void A_photo_write_never_follows_a_link_nor_leaves_a_torn_photo(WriteFault fault) => WriteWith(fault);

    /// <summary>Needs a memory disk of its own (root may mount one); skipped where none can be mounted.</summary>
    [SkippableFact]
    public void A_photo_cut_short_by_a_full_disk_is_one_warning_and_no_photo()
    {
        GpuGate.Require();
        WriteWith(WriteFault.DiskFull);
    }

    private void WriteWith(WriteFault fault) => Gpu.Run(() =>
    {
        World.Reset();
        Screen.SetSize(Gpu.Width, Gpu.Height);
        Directory.CreateDirectory(PhotoAlbum.folder);
        string outside = Path.Combine(DataDir, "..", Path.GetFileName(DataDir) + "-outside.txt");
        string final = PhotoAlbum.pathOf(1);
        bool mounted = false;
        try
        {
            switch (fault)
            {
                case WriteFault.LinkAtTheFinalName:
                    File.WriteAllText(outside, "not the game's");
                    File.CreateSymbolicLink(final, outside);
                    break;
                case WriteFault.KilledBeforeTheRename:
                    AtomicFile.BeforeReplace = (temp, target) =>
                    {
                        if (target == Path.GetFullPath(final)) throw new IOException("killed before the rename");
                    };
                    break;
                case WriteFault.DiskFull:
                    // a folder on a tiny memory disk: the photo's bytes do not fit
                    mounted = Run("mount", "-t", "tmpfs", "-o", "size=4k", "tmpfs", PhotoAlbum.folder);
                    Skip.IfNot(mounted, "a memory disk cannot be mounted here (needs root)");
                    break;
            }

            CompleteFirstLevel();

            switch (fault)
            {
                case WriteFault.LinkAtTheFinalName:
                    Assert.Equal("not the game's", File.ReadAllText(outside));
                    Assert.Null(new FileInfo(final).LinkTarget);
                    Assert.Equal(PngSignature, File.ReadAllBytes(final)[..8]);
                    Assert.Empty(Logs.Warnings);
                    break;
                default:
                    Assert.False(File.Exists(final), "no photo is better than a torn one");
                    Assert.Single(Logs.Warnings, w => w.StartsWith("[PhotoCamera::savePhoto]") && w.Contains(final));
                    break;
            }
            Assert.Empty(Directory.GetFiles(PhotoAlbum.folder, "*" + AtomicFile.TempSuffix));
            Assert.Equal(2, PersistenceSetup.dataSO.level);
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
            if (mounted) Run("umount", PhotoAlbum.folder);
            File.Delete(outside);
        }
    });

    /// <summary>Plays the first level's end and waits until its photo's write has finished.</summary>
    private PhotoCamera CompleteFirstLevel()
    {
        Boot();
        Seconds(1f);
        new GameObject("sender").Transform.dispatchEvent(Events.LEVEL_COMPLETE, 0, false);
        Frames(2);
        var camera = EngineObject.FindFirstObjectByType<PhotoCamera>()!;
        camera.waitForSave();
        return camera;
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
