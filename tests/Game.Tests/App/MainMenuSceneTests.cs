using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.App;

public class MainMenuSceneTests : DataFolderTest
{
    private MainMenuParts Build()
    {
        MainMenuParts? parts = null;
        Scenes.Register(MainMenuSceneBuilder.SceneName, s => parts = MainMenuSceneBuilder.build(s));
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        PersistenceSetup.dataSO.level = 5; // a returning player: the menu stays
        Scenes.Load(MainMenuSceneBuilder.SceneName);
        return parts!;
    }

    [Fact]
    public void The_table_is_a_terrain_lifted_by_the_shipped_height_map_flat_under_the_plate()
    {
        var parts = Build();
        Frames(2);
        var mesh = parts.terrain.mesh!;
        Assert.Equal(65 * 65, mesh.VertexCount);
        var heights = mesh.Vertices.Select(v => v.Y).ToArray();
        Assert.True(heights.Max() > 1f, "the cloth rises towards the edges");
        var middle = mesh.Vertices.Where(v => MathF.Abs(v.X) < 5f && MathF.Abs(v.Z) < 5f).Select(v => v.Y).ToArray();
        Assert.NotEmpty(middle);
        Assert.All(middle, h => Assert.InRange(h, 0f, 0.05f));
        Assert.Empty(Logs.Warnings);
        Assert.Equal(SceneNames.Menu, SceneManager.instance!.currentScene.sceneName);
        Assert.Equal("Level 5", parts.levelText.Value);
        Assert.Empty(parts.gallery);
    }

    [Fact]
    public void The_gear_presents_the_settings_over_the_menu_and_play_starts_the_game_scene_load_behind_a_fading_cover()
    {
        var parts = Build();
        Frames(2);
        Assert.True(parts.settingsButton.Click());
        Frames(1);
        Assert.Equal(VelmoLib.UI.UIMenuType.Settings, VelmoLib.UI.UIManager.instance!.currentPresentation!.canvas.type);

        parts.settingsParts.settingsClose.Click();
        Seconds(0.5f);
        Assert.Equal(VelmoLib.UI.UIMenuType.MainMenu, VelmoLib.UI.UIManager.instance!.currentPresentation!.canvas.type);

        GameSceneBuilder.register();
        Assert.True(parts.playButton.Click());
        var cover = parts.transitionAgent._transitionImage!;
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.Equal(SceneNames.Game, parts.sceneManager.currentScene.sceneName);
        Assert.Equal(MainMenuScreen.coverFadeIn, parts.sceneManager.currentScene.transition!.transitionInDuration);
        Frames(6);
        Assert.InRange(cover.Alpha, 0.05f, 0.95f); // fading in over a quarter of a second
    }

    [Fact]
    public void Without_the_height_map_the_table_is_a_flat_grid_with_one_warning()
    {
        var assets = Directory.CreateTempSubdirectory("jelly-assets-").FullName;
        try
        {
            foreach (var sub in Directory.GetDirectories(Assets.Root))
                if (Path.GetFileName(sub) != "textures") Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(sub)), sub);
            var shipped = Assets.Root;
            Assets.Root = assets;
            try
            {
                var parts = Build();
                Assert.All(parts.terrain.mesh!.Vertices, v => Assert.Equal(0f, v.Y));
                Assert.Single(Logs.Warnings, w => w.Contains("menu_table_heightmap.png"));
            }
            finally
            {
                Assets.Root = shipped;
            }
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// A photos folder the game may not read (no permission; stood for by a listing that is refused, as
    /// the tests may run as root, whom no permission stops) costs the gallery and the photos with one
    /// warning, and the menu still comes up.
    /// </summary>
    [Fact]
    public void An_unreadable_photos_folder_costs_the_gallery_and_the_photos_with_one_warning()
    {
        Directory.CreateDirectory(PhotoAlbum.folder);
        File.WriteAllBytes(PhotoAlbum.pathOf(3), [1, 2, 3]);
        var listing = PhotoAlbum.listFiles;
        PhotoAlbum.listFiles = (dir, _) => throw new UnauthorizedAccessException($"Access to the path '{dir}' is denied.");
        try
        {
            var parts = Build();
            Frames(2);
            Assert.Equal(SceneNames.Menu, SceneManager.instance!.currentScene.sceneName);
            Assert.Empty(parts.gallery);
            Assert.Empty(PhotoAlbum.latest(3));
            Assert.False(PhotoAlbum.write(PhotoAlbum.pathOf(5), [1, 2, 3]));
            Assert.False(File.Exists(PhotoAlbum.pathOf(5)));
            Assert.Single(Logs.Warnings, w => w.StartsWith("[PhotoAlbum::latest]") && w.Contains(PhotoAlbum.folder));
            Assert.Single(Logs.Warnings);
            Assert.Empty(Logs.Errors);
        }
        finally
        {
            PhotoAlbum.listFiles = listing;
        }
    }
}
