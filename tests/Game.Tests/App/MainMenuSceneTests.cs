/*
 * Loads the main menu by way of the boot scene and checks it with shipped assets, saved player
 * data, and missing or damaged files. Build registers both scenes, loads them in order and returns
 * the parts that the menu's builder made. Tests that depend on files on disk write them before
 * calling Build, then step frames and press buttons or the pointer to drive the menu. The asset
 * root and the photo listing are static, so tests that replace them put them back in a finally
 * block. The log counts as a result too: a failure the menu can survive must leave one matching
 * warning.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.App;

public class MainMenuSceneTests : DataFolderTest
{
    /// <summary>
    /// The registered callback fills parts while the menu scene loads, so the result is ready as
    /// soon as the second Load returns, with no frame stepped. The level is set between the two
    /// loads, after boot and before the menu is built.
    /// </summary>
    private MainMenuParts Build()
    {
        MainMenuParts? parts = null;
        Scenes.Register(MainMenuSceneBuilder.SceneName, s => parts = MainMenuSceneBuilder.build(s), MainMenuSceneBuilder.preload);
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
        // 65 vertices a side make a grid of 64 x 64 cells.
        Assert.Equal(65 * 65, mesh.VertexCount);
        var heights = mesh.Vertices.Select(v => v.Y).ToArray();
        Assert.True(heights.Max() > 1f, "the cloth rises towards the edges");
        var middle = mesh.Vertices.Where(v => MathF.Abs(v.X) < 5f && MathF.Abs(v.Z) < 5f).Select(v => v.Y).ToArray();
        // Assert.All passes on an empty list, so without this check a mesh with no vertices near
        // the centre would count as flat.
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

        parts.settings.close.Click();
        // Closing takes time; the menu is checked as the current presentation again only after
        // half a second.
        Seconds(0.5f);
        Assert.Equal(VelmoLib.UI.UIMenuType.MainMenu, VelmoLib.UI.UIManager.instance!.currentPresentation!.canvas.type);

        // The game scene has to be registered before Play is pressed, since the press starts its
        // load.
        GameSceneBuilder.register();
        Assert.True(parts.playButton.Click());
        var cover = parts.transitionAgent._transitionImage!;
        Assert.True(cover.GameObject.ActiveSelf);
        // No frame has passed since the click: the scene manager already names the game scene
        // while the cover is only beginning to fade in.
        Assert.Equal(SceneNames.Game, parts.sceneManager.currentScene.sceneName);
        Assert.Equal(MainMenuScreen.coverFadeIn, parts.sceneManager.currentScene.transition!.transitionInDuration);
        Frames(6);
        Assert.InRange(cover.Alpha, 0.05f, 0.95f); // fading in over a quarter of a second
    }

    [Fact]
    public void Without_the_height_map_the_table_is_a_flat_grid_with_one_warning()
    {
        // Mirrors the asset folder with symbolic links to each subfolder except textures, so the
        // other assets still load and the height map is missing.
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
                // Counts only warnings that name the height map; the absence of the whole textures
                // folder may log others.
                Assert.Single(Logs.Warnings, w => w.Contains("menu_table_heightmap.png"));
            }
            finally
            {
                // The root goes back before the outer finally deletes the temporary folder, so it
                // never points at a deleted one.
                Assets.Root = shipped;
            }
        }
        finally
        {
            // The recursive delete removes the symbolic links themselves and does not follow them
            // into the shipped assets.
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
        // With a file present, an empty gallery comes from the refused listing and not from an
        // empty folder.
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
            // The folder itself exists and was written to above, yet with the listing refused
            // write reports failure and leaves no file behind.
            Assert.False(PhotoAlbum.write(PhotoAlbum.pathOf(5), [1, 2, 3]));
            Assert.False(File.Exists(PhotoAlbum.pathOf(5)));
            Assert.Single(Logs.Warnings, w => w.StartsWith("[PhotoAlbum::latest]") && w.Contains(PhotoAlbum.folder));
            // The check above finds the expected warning; this one counts them all, so the later
            // calls to latest and write must not add another.
            Assert.Single(Logs.Warnings);
            Assert.Empty(Logs.Errors);
        }
        finally
        {
            PhotoAlbum.listFiles = listing;
        }
    }

    /// <summary>A kept jelly: the shipped jelly's vertices lifted and stretched, with a yellow dye.</summary>
    private static Vector3[] KeepAJelly()
    {
        var dome = ObjLoader.Load(Assets.PathOf(MainMenuSceneBuilder.KeptJellyTopologyFile));
        // Only positions change; the number and order of vertices stay those of the topology file,
        // so the shape still fits it. The three-vertex jelly in the damage test does not, and is
        // turned down.
        var shape = dome.Vertices.Select(v => new Vector3(v.X * 1.3f, v.Y + 0.2f, v.Z)).ToArray();
        var kept = new LastJelly { level = 4, positions = shape, uvs = dome.UV };
        // Two RGBA texels side by side, 2 wide and 1 high, hence eight numbers; both are the same
        // yellow.
        kept.setDye([1f, 0.8f, 0.2f, 1f, 1f, 0.8f, 0.2f, 1f], 2, 1);
        Assert.True(kept.save());
        return shape;
    }

    [Fact]
    public void The_plate_shows_the_players_last_finished_jelly_in_its_colours()
    {
        var shape = KeepAJelly();
        var parts = Build();
        Frames(2);
        Assert.NotNull(parts.keptJelly);
        var mesh = parts.jelly.GetComponent<MeshFilter>()!.SharedMesh!;
        // The positions must come back from the saved file exactly, with no tolerance.
        Assert.Equal(shape, mesh.Vertices);
        var dye = (Texture2D)parts.jelly.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_BaseMap")!;
        // Reads the second of the two texels, so a dye restored only in its first texel would
        // fail.
        var c = dye.GetPixel(1, 0);
        Assert.True(c.R > 0.95f && c.G is > 0.75f and < 0.85f && c.B < 0.25f, $"yellow dye, got {c}");
        Assert.Empty(Logs.Warnings);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("another make of jelly")]
    public void A_kept_jelly_that_cannot_be_shown_leaves_the_shipped_heart_with_one_warning(string damage)
    {
        Directory.CreateDirectory(Engine.Storage.DataFolder.Path);
        if (damage == "garbage") File.WriteAllText(LastJelly.path, "garbage");
        else
        {
            // This file is written by the normal save and is readable; it is its three vertices
            // that do not match the shipped jelly. The garbage case fails earlier, at reading.
            var few = new LastJelly { level = 2, positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], uvs = new Vector2[3] };
            few.setDye([1f, 0f, 0f, 1f], 1, 1);
            few.save();
        }
        var parts = Build();
        Assert.Null(parts.keptJelly);
        Assert.Equal("heart", parts.jelly.GetComponent<MeshFilter>()!.SharedMesh!.Name);
        Assert.Single(Logs.Warnings, w => w.Contains("kept jelly"));
    }

    [Fact]
    public void Poking_the_jelly_sets_it_wobbling_and_a_press_beside_it_does_not()
    {
        KeepAJelly();
        var parts = Build();
        Frames(2);
        var wobble = parts.jelly.GetComponent<MainMenuJellyWobble>()!;
        // A point 20 pixels from the left edge of the window, away from the jelly in the middle.
        var beside = new Vector2(20f, Screen.Height * 0.45f);
        Pointer.PointerDownAt(beside);
        Frames(1);
        Pointer.PointerRelease();
        Frames(1);
        Assert.Equal(0f, wobble.pokeEnvelope);

        // Projects a point 0.3 above the jelly's origin through the camera, so the press follows
        // the jelly if the camera or the plate moves.
        var centre = Camera.Main!.WorldToScreenPoint(parts.jelly.Transform.Position + new Vector3(0f, 0.3f, 0f));
        Pointer.PointerDownAt(new Vector2(centre.X, centre.Y));
        Frames(1);
        Pointer.PointerRelease();
        // The envelope is near 1 just after the poke and then decays; the range allows for what
        // one frame takes off it.
        Assert.InRange(wobble.pokeEnvelope, 0.9f, 1f);
        var rest = parts.jelly.Transform.LocalScale;
        // Samples the vertical scale over 30 frames and compares the extremes, since a single
        // frame could catch the wobble passing through its rest height.
        var heights = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            heights.Add(parts.jelly.Transform.LocalScale.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.15f, "a poke squashes and stretches the jelly visibly");
        Seconds(3f);
        Assert.InRange(wobble.pokeEnvelope, 0f, 0.01f);
    }

    [Fact]
    public void A_photo_of_the_gallery_opens_large_and_a_tap_closes_it()
    {
        Directory.CreateDirectory(PhotoAlbum.folder);
        // The height map serves as the photo because it is a real image that can be decoded.
        File.Copy(Assets.PathOf(MainMenuSceneBuilder.HeightmapFile), PhotoAlbum.pathOf(3));
        var parts = Build();
        Frames(2);
        Assert.Single(parts.gallery);
        Assert.False(parts.screen.photoOpen);
        var polaroid = parts.gallery[0].GetComponentInParent<Button>()!;
        Assert.True(polaroid.Click());
        Frames(1);
        Assert.True(parts.screen.photoOpen);
        // The large view shows the very texture object of the gallery picture, not a second copy
        // loaded from disk.
        Assert.Same(parts.gallery[0].Texture, parts.screen._largePhoto!.Texture);
        // a press where Play is drawn lands on the open photo's backdrop and closes it; the game does not start
        var play = parts.playButton.GetComponent<RectTransform>()!.ScreenRect;
        // Goes through the pointer and its hit test, unlike playButton.Click(), which would reach
        // the button even with the photo over it.
        Pointer.Click(new Vector2(play.X + play.Width / 2, play.Y + play.Height / 2));
        Frames(2);
        Assert.Equal(SceneNames.Menu, parts.sceneManager.currentScene.sceneName);
        Assert.False(parts.screen.photoOpen);
        // Opens the photo again to try the other way of closing it, the viewer's own button; this
        // also shows that the first closing left the polaroid usable.
        Assert.True(polaroid.Click());
        Frames(1);
        Assert.True(parts.screen._photoViewer!.GetComponent<Button>()!.Click());
        Frames(1);
        Assert.False(parts.screen.photoOpen);
    }
}
