/*
 * Picks the output folder, then writes the jelly shapes, the props, the tap-tap meshes and the
 * tools, in that order. Only the jelly shapes are tested here, and a failed test throws, so the
 * run ends there with the files of earlier shapes already written.
 */
using MeshGen;

// Generates the jelly meshes into assets/meshes, the shaping tools' models into assets/meshes/tools and the
// paint props into assets/meshes/props (or into the folder given as the first argument and its folders).
//   dotnet run --project tools/MeshGen [-- OUTPUT_DIR]
string output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "meshes");
Directory.CreateDirectory(output);

var shapes = new List<ShapeSpec> { ShapeCatalog.Dome };
shapes.AddRange(ShapeCatalog.Targets());
foreach (var spec in shapes)
{
    var grid = BlobGrid.Build(spec);
    double volume = grid.SignedVolume();
    if (volume <= 0) throw new InvalidOperationException($"{spec.Name}: faces look inwards (volume {volume})");
    // This is the distance from the y axis, not the half width: a vertex at x = 1, z = 1 lies at
    // 1.41 and fails against the plate's 1.4.
    float maxRadius = grid.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
    if (maxRadius > ShapeCatalog.PlateRadius) throw new InvalidOperationException($"{spec.Name}: {maxRadius:0.00} m wide, off the plate");
    float height = grid.Vertices.Max(v => v.Y);
    string path = Path.Combine(output, spec.Name + ".obj");
    ObjWriter.Write(path, spec.Name, grid);
    Console.WriteLine($"{spec.Name,-12} {grid.Vertices.Length} vertices  radius {maxRadius:0.00}  height {height:0.00}  volume {volume:0.00}");
}
string props = Path.Combine(output, "props");
Directory.CreateDirectory(props);
foreach (var (name, mesh) in PaintMeshes.All())
{
    mesh.Write(Path.Combine(props, name + ".obj"), name);
    Console.WriteLine($"{name,-12} {mesh.Vertices.Count} vertices  volume {mesh.SignedVolume():0.000}");
}
TapTapMeshes.WriteAll(output);

string toolsOutput = Path.Combine(output, "tools");
Directory.CreateDirectory(toolsOutput);
foreach (var (name, mesh) in ToolMeshes.All())
{
    mesh.Write(Path.Combine(toolsOutput, name + ".obj"), name);
    Console.WriteLine($"{name,-28} {mesh.VertexCount} vertices  {mesh.Triangles.Count / 3} triangles");
}

static string FindRepositoryRoot()
{
    // Climbs from the program's own folder to the nearest one holding Jelly.slnx, so the default
    // output does not depend on where the command is run. If none is found, the working directory
    // is used.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Jelly.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
