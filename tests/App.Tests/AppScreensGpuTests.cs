using System.Numerics;
using App;
using Engine;
using Engine.UI;
using Raylib_cs;
using TestSupport;
using VelmoLib;
using Color = Engine.Color;
using GameScenes;

namespace App.Tests;

/// <summary>
/// The app's screens as drawn: the main menu with its gallery, the loading bar on the way to the game, the
/// pause menu and the level-complete card with the jelly's photo. Pixels are read where the layout puts
/// the elements; each screen is also left as an artifact (JELLY_TEST_ARTIFACTS).
/// </summary>
public class AppScreensGpuTests : DataFolderTest
{
    private RenderTexture _frame = null!;

    private static void FramesUntil(Func<bool> condition, string what, int max = 900)
    {
        for (int i = 0; i < max && !condition(); i++)
        {
            Frames(1);
            if (Scenes.LoadsInProgress.Count > 0) Thread.Sleep(1);
        }
        Assert.True(condition(), "waited in vain for " + what);
    }

    /// <summary>A returning player on the given level, with photos of three finished levels in the data folder.</summary>
    private void ReturningPlayer(int level)
    {
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        PersistenceSetup.dataSO.level = level;
        Database.instance!.saveGame();
        Directory.CreateDirectory(PhotoAlbum.folder);
        var tints = new[] { new Raylib_cs.Color(240, 90, 140, 255), new Raylib_cs.Color(120, 190, 240, 255), new Raylib_cs.Color(250, 200, 80, 255) };
        for (int i = 0; i < tints.Length; i++)
        {
            var image = Raylib.GenImageColor(64, 64, tints[i]);
            Raylib.ExportImage(image, PhotoAlbum.pathOf(i + 1));
            Raylib.UnloadImage(image);
        }
        World.Reset();
        Screen.SetSize(Gpu.Width, Gpu.Height);
    }

    private void DrawInto()
    {
        _frame ??= new RenderTexture(Gpu.Width, Gpu.Height, 24, RenderTextureFormat.ARGB32, "frame");
        UISystem.TargetTexture = _frame;
        if (Camera.Main is { } cam) cam.TargetTexture = _frame;
    }

    private Vector3 PixelAt(Vector2 screen)
    {
        var px = _frame.ReadPixels()!;
        int x = (int)screen.X, y = _frame.Height - 1 - (int)screen.Y;
        int i = (y * _frame.Width + x) * 4;
        return new Vector3(px[i], px[i + 1], px[i + 2]);
    }

    private static bool Near(Vector3 c, Color want, float tolerance = 0.12f) => Vector3.Distance(c, new Vector3(want.R, want.G, want.B)) < tolerance;

    private static UIRect RectOf(string name) => EngineObject.FindObjectsByType<RectTransform>().Last(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy).ScreenRect;

    private void Save(string name) => Assert.True(_frame.SavePng(Gpu.ArtifactPath(name)));

    [GpuFact]
    public void The_menu_shows_the_gallery_and_play_leads_through_the_loading_bar_into_the_game_where_escape_pauses() => Gpu.Run(() =>
    {
        ReturningPlayer(level: 4);
        GameStartup.Boot(AppOptions.Parse([]));
        DrawInto();
        Frames(3);
        Assert.Null(Scenes.GetByName(SceneNames.Game));
        Assert.True(Near(PixelAt(RectOf("Play Button").PointAt(0.14f, 0.72f)), UIStyle.berry), "the Play button's face is berry");
        // the gallery: the highest level first, each photo inside a white polaroid
        Assert.True(Near(PixelAt(RectOf("Polaroid 1").PointAt(0.5f, 0.4f)), new Color(250 / 255f, 200 / 255f, 80 / 255f)));
        Assert.True(Near(PixelAt(RectOf("Polaroid 3").PointAt(0.5f, 0.4f)), new Color(240 / 255f, 90 / 255f, 140 / 255f)));
        Assert.True(Near(PixelAt(RectOf("Polaroid 2").PointAt(0.5f, 0.96f)), Color.White, 0.08f));
        Save("app-menu.png");

        var play = EngineObject.FindObjectsByType<Button>().Single(b => b.GameObject.Name == "Play Button");
        Assert.True(play.Click());
        var bar = TransitionAgent.instance!._loadingBar!;
        FramesUntil(() => bar.GameObject.ActiveSelf && bar.FillAmount >= 0.3f, "the bar on the way");
        Assert.InRange(bar.FillAmount, 0.3f, 0.9f);
        var barRect = RectOf("Loading Bar");
        Assert.True(Near(PixelAt(barRect.PointAt(0.05f, 0.5f)), UIStyle.berry), "the filled part");
        Assert.True(Near(PixelAt(barRect.PointAt(0.97f, 0.5f)), Color.White, 0.08f), "the empty part");
        Assert.True(Near(PixelAt(new Vector2(20, 20)), UIStyle.blush, 0.05f), "the cover");
        Save("app-loading.png");

        FramesUntil(() => Scenes.GetByName(SceneNames.Game) is not null && SceneManager.instance!.sceneOperation is null, "the game scene");
        DrawInto();
        Seconds(1f);
        Input.Script!.Tap(Key.Escape);
        Frames(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Near(PixelAt(RectOf("Resume Button").PointAt(0.14f, 0.72f)), UIStyle.berry));
        Save("app-pause.png");
        Input.Script!.Tap(Key.Escape);
        Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Logs.Errors);
    });

    [GpuFact]
    public void A_finished_level_leaves_a_photo_of_the_jelly_in_the_data_folder_and_on_the_complete_card() => Gpu.Run(() =>
    {
        ReturningPlayer(level: 1);
        GameStartup.Boot(AppOptions.Parse([]));
        FramesUntil(() => Scenes.GetByName(SceneNames.Game) is not null && SceneManager.instance!.sceneOperation is null, "the game scene");
        DrawInto();
        var photographer = EngineObject.FindFirstObjectByType<PhotoCamera>()!;
        // the returning player's gallery holds sample photos: this level's own photo replaces the first one
        File.Delete(PhotoAlbum.pathOf(1));
        Seconds(1.5f); // the jelly has landed
        // the development keys: Return springs the jelly to its target shape, space finishes the mechanic
        Input.Script!.Tap(Key.Return);
        Seconds(1.5f);
        Input.Script!.Tap(Key.Space);
        // and the mechanics that follow the shaping, up to the finale
        for (int i = 0; i < 8 && !File.Exists(PhotoAlbum.pathOf(1)); i++)
        {
            Seconds(0.5f);
            Input.Script!.Tap(Key.Space);
        }
        FramesUntil(() => File.Exists(PhotoAlbum.pathOf(1)), "the level's end");
        Seconds(2.5f);

        var file = PhotoAlbum.pathOf(1);
        Assert.True(File.Exists(file));
        var photo = photographer.photo!;
        var centre = photo.GetPixel(photo.Width / 2, photo.Height / 2 - 20);
        Assert.True(centre.R > centre.B + 0.1f, $"the jelly's pink is in the middle of the photo, not the sky: {centre}");
        var polaroid = RectOf("Photo");
        var shown = PixelAt(polaroid.PointAt(0.5f, 0.55f));
        Assert.True(shown.X > shown.Z + 0.1f, $"the polaroid shows the photo: {shown}");
        Save("app-complete.png");
        Assert.DoesNotContain(Logs.Warnings, w => w.Contains("PhotoCamera"));
    });
}
