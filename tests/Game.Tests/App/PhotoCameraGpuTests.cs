/*
 * Completes a level while the photo cannot be written, and checks that the failure costs one
 * warning but neither the progress nor the photo in memory.
 */
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.App;

public class PhotoCameraGpuTests : GameSceneTest
{
    [GpuFact]
    public void A_photo_that_cannot_be_saved_is_one_warning_and_the_level_still_completes() => Gpu.Run(() =>
    {
        World.Reset();
        Screen.SetSize(Gpu.Width, Gpu.Height);
        // A plain file under the folder's name keeps the folder from being created, so saving
        // fails.
        File.WriteAllText(Path.Combine(DataDir, PhotoAlbum.FolderName), "a file where the photos folder should be");
        Boot();
        Seconds(1f);
        new GameObject("sender").Transform.dispatchEvent(new Event<int>(Events.LEVEL_COMPLETE, 0), false);
        Frames(2);
        Assert.Single(Logs.Warnings, w => w.StartsWith("[PhotoCamera::savePhoto]"));
        Assert.Equal(2, PersistenceSetup.dataSO.level);
        Assert.NotNull(EngineObject.FindFirstObjectByType<PhotoCamera>()!.photo);
    });
}
