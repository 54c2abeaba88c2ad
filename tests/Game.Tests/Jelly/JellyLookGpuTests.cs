using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;
using GameScenes;

namespace Game.Tests.Jelly;

/// <summary>What a player sees of the jelly's body: the plate through its thin parts, and the dye on its side walls.</summary>
public class JellyLookGpuTests : EngineTest
{
    private static readonly Color Pink = new(1f, 0.36f, 0.52f, 1f);

    /// <summary>The level's heart in its target shape on the plate, seen from the game's camera into a texture.</summary>
    private sealed class Stage
    {
        public required ElasticMesh jelly;
        public required MeshRenderer renderer;
        public required Material plate;
        public required Camera camera;
        public required RenderTexture view;
    }

    private static Stage Build(Vector3 cameraAt, Vector3 lookAt, float fieldOfView)
    {
        Graphics.SetRenderTarget(null);
        var heart = ObjLoader.Load(Assets.PathOf("meshes", "heart.obj"));
        var (jelly, renderer) = JellyFixtures.MakeDrawnJelly(heart);
        jelly.Enabled = false; // the target shape, still

        var plateObject = new GameObject("Plate");
        plateObject.AddComponent<MeshFilter>().SharedMesh = SceneMeshes.plate();
        var plate = GameSetBuilder.plateMaterial();
        plateObject.AddComponent<MeshRenderer>().SharedMaterial = plate;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = GameSetBuilder.sunEuler;
        sun.AddComponent<Light>();

        var view = new RenderTexture(320, 320, 24, RenderTextureFormat.ARGB32, "view");
        var camObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = cameraAt;
        camObject.Transform.LookAt(lookAt);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = view;
        return new Stage { jelly = jelly, renderer = renderer, plate = plate, camera = cam, view = view };
    }

    private static Color PixelAt(Stage s, Vector3 world)
    {
        var p = s.camera.WorldToScreenPoint(world);
        return s.view.GetPixel((int)p.X, s.view.Height - 1 - (int)p.Y);
    }

    /// <summary>Draws the stage with the plate (and what the jelly sees of it) in <paramref name="plateColor"/>; the colours at the points.</summary>
    private static Color[] Shot(Stage s, Color plateColor, IReadOnlyList<Vector3> points, string name)
    {
        s.plate.Color = plateColor;
        JellyLook.seeThroughTo(plateColor, 0f);
        s.camera.Render();
        s.view.SavePng(Gpu.ArtifactPath(name + ".png"));
        return points.Select(p => PixelAt(s, p)).ToArray();
    }

    /// <summary>Points just off the jelly's thin lower rim on the side facing the eye.</summary>
    private static List<Vector3> ThinRim(Stage s, Vector3 eye)
    {
        var mesh = s.jelly.currentMesh!;
        var toCamera = Vector3.Normalize(eye - new Vector3(0f, 0.3f, 0f));
        return Enumerable.Range(0, mesh.VertexCount)
            .Where(i => mesh.Vertices[i].Y is > 0.03f and < 0.14f && Vector3.Dot(mesh.Normals[i], toCamera) > 0.45f)
            .Select(i => mesh.Vertices[i] + mesh.Normals[i] * 0.005f).ToList();
    }

    private static float MeanDifference(Color[] a, Color[] b) =>
        a.Zip(b, (x, y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B)).Average();

    [GpuFact]
    public void The_plate_shows_through_the_thin_rim_and_less_through_the_thick_top() => Gpu.Run(() =>
    {
        var eye = GameSetBuilder.cameraTarget + (GameSetBuilder.cameraPosition - GameSetBuilder.cameraTarget) * 0.6f;
        var s = Build(eye, GameSetBuilder.cameraTarget, 30f);
        try
        {
            var mesh = s.jelly.currentMesh!;
            // the thin rim: just above the plate on the side facing the camera; the thick part: the middle of the top
            var rim = ThinRim(s, eye);
            float top = mesh.Vertices.Max(v => v.Y);
            var thick = Enumerable.Range(0, mesh.VertexCount)
                .Where(i => mesh.Vertices[i].Y > top - 0.05f && mesh.Normals[i].Y > 0.9f)
                .Select(i => mesh.Vertices[i] + mesh.Normals[i] * 0.005f).ToList();
            Assert.True(rim.Count >= 8 && thick.Count >= 4, $"the fixture finds {rim.Count} rim and {thick.Count} top points");

            var material = JellyLook.apply(new Material(Shader.Find("jelly")!) { Color = new Color(1f, 1f, 1f, 0.9f) });
            material.MainTexture = Texture2D.Solid(Pink);
            s.renderer.SharedMaterial = material;
            var white = new Color(0.95f, 0.95f, 0.97f, 1f);
            var green = new Color(0.1f, 0.85f, 0.2f, 1f);
            var rimOnWhite = Shot(s, white, rim, "jelly_on_white_plate");
            var rimOnGreen = Shot(s, green, rim, "jelly_on_green_plate");
            var topOnWhite = Shot(s, white, thick, "jelly_on_white_plate");
            var topOnGreen = Shot(s, green, thick, "jelly_on_green_plate");

            // an opaque jelly of the same colour: nothing of the plate comes through
            var opaque = JellyLook.apply(new Material(Shader.Find("jelly")!) { Color = Color.White });
            opaque.SetFloat("_Translucency", 1e-4f);
            opaque.MainTexture = Texture2D.Solid(Pink);
            s.renderer.SharedMaterial = opaque;
            var opaqueOnWhite = Shot(s, white, rim, "opaque_jelly_on_white_plate");
            var opaqueOnGreen = Shot(s, green, rim, "opaque_jelly_on_green_plate");

            float rimChange = MeanDifference(rimOnWhite, rimOnGreen);
            float topChange = MeanDifference(topOnWhite, topOnGreen);
            float opaqueChange = MeanDifference(opaqueOnWhite, opaqueOnGreen);
            Assert.True(rimChange > 0.12f, $"the rim changes by {rimChange:0.000} when the plate turns green: the plate does not show through");
            Assert.True(rimChange > 1.5f * topChange, $"the thin rim ({rimChange:0.000}) shows the plate no more than the thick top ({topChange:0.000})");
            Assert.True(opaqueChange < rimChange / 3f, $"an opaque jelly's rim changes by {opaqueChange:0.000}, the see-through one's by {rimChange:0.000}");
            // a see-through rim over the white plate is brighter than the same jelly made opaque
            float Light(Color[] c) => c.Average(x => x.R + x.G + x.B);
            Assert.True(Light(rimOnWhite) > Light(opaqueOnWhite), "the thin rim is no brighter than an opaque jelly's");
        }
        finally
        {
            Shader.SetGlobalVector("_PlateColor", Vector4.Zero);
            Graphics.SetRenderTarget(null);
        }
    });

    /// <summary>
    /// With the copy of the scene on (a graphics card's way), what shows through the thin rim is the plate as
    /// drawn, not the colour the shader is told the plate has: turning the drawn plate green changes the rim.
    /// With it off (a software renderer's way) the told colour stands in for it.
    /// </summary>
    [GpuFact]
    public void With_the_scene_copied_the_rim_shows_the_plate_as_drawn() => Gpu.Run(() =>
    {
        var eye = GameSetBuilder.cameraTarget + (GameSetBuilder.cameraPosition - GameSetBuilder.cameraTarget) * 0.6f;
        var s = Build(eye, GameSetBuilder.cameraTarget, 30f);
        bool wasOn = SceneBehind.Enabled;
        try
        {
            var rim = ThinRim(s, eye);
            Assert.True(rim.Count >= 8, $"the fixture finds {rim.Count} rim points");
            var material = JellyLook.apply(new Material(Shader.Find("jelly")!) { Color = new Color(1f, 1f, 1f, 0.9f) });
            material.MainTexture = Texture2D.Solid(Pink);
            s.renderer.SharedMaterial = material;
            var white = new Color(0.95f, 0.95f, 0.97f, 1f);
            var green = new Color(0.1f, 0.85f, 0.2f, 1f);

            Color[] DrawnPlate(Color drawn, bool copied, string name)
            {
                SceneBehind.Enabled = copied;
                s.plate.Color = drawn;
                JellyLook.seeThroughTo(white, 0f); // what the shader is told lies under the jelly
                s.camera.Render();
                s.view.SavePng(Gpu.ArtifactPath(name + ".png"));
                return rim.Select(p => PixelAt(s, p)).ToArray();
            }

            int copies = SceneBehind.CopiesMade;
            float withCopy = MeanDifference(DrawnPlate(white, true, "copied_white_plate"), DrawnPlate(green, true, "copied_green_plate"));
            Assert.True(SceneBehind.CopiesMade > copies, "the camera made no copy of the scene for the jelly");
            copies = SceneBehind.CopiesMade;
            float without = MeanDifference(DrawnPlate(white, false, "told_white_plate"), DrawnPlate(green, false, "told_green_plate"));
            Assert.Equal(copies, SceneBehind.CopiesMade);
            // without the copy the drawn plate still shows a little through the gel's blending; the copy adds what
            // the bent rays meet
            Assert.True(withCopy > without * 1.25f + 0.02f, $"with the scene copied the rim changes by {withCopy:0.000} when the drawn plate turns green, without the copy by {without:0.000}");
        }
        finally
        {
            SceneBehind.Enabled = wasOn;
            Shader.SetGlobalVector("_PlateColor", Vector4.Zero);
            Graphics.SetRenderTarget(null);
        }
    });

    [GpuFact]
    public void The_side_wall_shows_the_dye_without_vertical_streaks() => Gpu.Run(() =>
    {
        // seen straight from behind at the wall's height, where the heart's two lobes give a broad wall
        var s = Build(new Vector3(0f, 0.3f, 7f), new Vector3(0f, 0.3f, 0f), 24f);
        try
        {
            // a dye of small squares: a wall that repeats the colour of the edge above it shows plain columns
            const int side = 64, cells = 12;
            var dye = new Texture2D(side, side, "checker dye");
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                    dye.SetPixel(x, y, ((x * cells / side) + (y * cells / side)) % 2 == 0 ? Color.White : Color.Black);
            var material = new Material(Shader.Find("unlit")!) { Color = Color.White, MainTexture = dye, Cull = CullMode.Back };
            s.renderer.SharedMaterial = material;
            s.camera.Render();
            s.view.SavePng(Gpu.ArtifactPath("jelly_wall_checker.png"));

            // the wall: vertices facing the camera and sideways, between its foot and where it rounds over
            var mesh = s.jelly.currentMesh!;
            var wall = Enumerable.Range(0, mesh.VertexCount)
                .Where(i => MathF.Abs(mesh.Normals[i].Y) < 0.2f && mesh.Normals[i].Z > 0.7f).Select(i => mesh.Vertices[i]).ToList();
            Assert.True(wall.Count >= 8, $"the fixture finds {wall.Count} wall vertices");
            float low = wall.Min(v => v.Y) + 0.04f, high = wall.Max(v => v.Y) - 0.04f;
            Assert.True(high - low > 0.1f, $"the wall is only {high - low:0.00} high");
            float left = wall.Min(v => v.X) * 0.6f, right = wall.Max(v => v.X) * 0.6f;
            float front = wall.Max(v => v.Z);

            int ScreenY(float y) => s.view.Height - 1 - (int)s.camera.WorldToScreenPoint(new Vector3(0f, y, front)).Y;
            int bottom = ScreenY(low), topRow = ScreenY(high);
            int x0 = (int)s.camera.WorldToScreenPoint(new Vector3(left, 0.3f, front)).X;
            int x1 = (int)s.camera.WorldToScreenPoint(new Vector3(right, 0.3f, front)).X;
            (x0, x1) = (Math.Min(x0, x1), Math.Max(x0, x1));
            Assert.True(x1 - x0 >= 10 && Math.Abs(topRow - bottom) >= 6, $"the wall covers columns {x0}..{x1}, rows {bottom}..{topRow}");

            // down each column of the wall the dye must change: a streak is one colour from top to foot
            double sum = 0;
            int columns = 0, plain = 0;
            for (int x = x0; x <= x1; x++)
            {
                var values = new List<float>();
                for (int y = Math.Min(bottom, topRow); y <= Math.Max(bottom, topRow); y++)
                {
                    var c = s.view.GetPixel(x, y);
                    values.Add((c.R + c.G + c.B) / 3f);
                }
                float mean = values.Average();
                double variance = values.Average(v => (v - mean) * (v - mean));
                sum += variance;
                columns++;
                if (variance < 0.005) plain++;
            }
            double meanVariance = sum / columns;
            Assert.True(meanVariance > 0.03, $"the wall's columns vary by {meanVariance:0.0000} on average down their height: the dye streaks down the wall");
            Assert.True(plain < columns / 4, $"{plain} of {columns} columns of the wall are one colour from top to foot");
        }
        finally
        {
            Graphics.SetRenderTarget(null);
        }
    });
}

/// <summary>Who copies the scene for the jelly: a graphics card, not a software renderer, unless told.</summary>
public class JellySceneBehindChoiceTests : EngineTest
{
    [Theory]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi)", true)]
    [InlineData(null, "llvmpipe (LLVM 15.0.7, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData("", "NVIDIA GeForce GTX 1650/PCIe/SSE2", true)]
    [InlineData("on", "llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData(" OFF ", "Mesa Intel(R) UHD Graphics 620", false)]
    [InlineData("maybe", "llvmpipe (LLVM 15.0.7, 256 bits)", false)]
    [InlineData(null, "", false)] // no device: nothing to copy
    public void The_renderer_decides_unless_the_variable_says(string? variable, string renderer, bool copies) =>
        Assert.Equal(copies, JellySceneBehind.wanted(variable, renderer));
}
