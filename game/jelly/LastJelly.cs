using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Storage;
using Color = Engine.Color;

/// <summary>
/// The player's last finished jelly as the menu shows it: its shape (the jelly's vertices, in the order of
/// the shipped jelly meshes, with their texture coordinates) and its colours (the dye, small), kept in
/// "last_jelly.bin" in the data folder. Written whole or not at all; a missing file means no jelly finished
/// yet, a damaged one is one warning and the menu shows its default jelly.
/// </summary>
public sealed class LastJelly
{
    public const string FileName = "last_jelly.bin";

    /// <summary>The largest side of the kept dye picture (larger dye fields are averaged down to it).</summary>
    public const int maxDyeSide = 128;

    private const uint Magic = 0x31594C4A; // "JLY1"
    private const int MaxVertices = 200_000;
    private const long MaxFileBytes = 16L * 1024 * 1024;

    public int level;
    public Vector3[] positions = [];
    public Vector2[] uvs = [];
    public int dyeWidth;
    public int dyeHeight;
    /// <summary>RGBA bytes, rows from the bottom (as textures hold them).</summary>
    public byte[] dye = [];

    public static string path => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>The dye as a texture for the jelly's material.</summary>
    public Texture2D dyeTexture()
    {
        var t = new Texture2D(dyeWidth, dyeHeight, "Last Jelly Dye");
        var colors = new Color[dyeWidth * dyeHeight];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = Color.FromBytes(dye[4 * i], dye[4 * i + 1], dye[4 * i + 2], dye[4 * i + 3]);
        t.SetPixels(colors);
        return t;
    }

    /// <summary>
    /// The kept shape laid over a mesh with the same vertices in the same order (its triangles are used);
    /// null when the counts differ (a mesh of another make).
    /// </summary>
    public Mesh? shapeOver(Mesh topology)
    {
        if (topology.Vertices.Length != positions.Length) return null;
        var mesh = topology.Clone();
        mesh.Name = "Last Jelly";
        mesh.SetVertices(positions);
        mesh.UV = uvs;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Takes the dye from RGBA floats (rows from the bottom), averaged down to at most <see cref="maxDyeSide"/>.</summary>
    public void setDye(ReadOnlySpan<float> rgba, int width, int height)
    {
        int step = reserveDye(width, height);
        for (int y = 0; y < dyeHeight; y++)
            for (int x = 0; x < dyeWidth; x++)
                for (int c = 0; c < 4; c++)
                {
                    float sum = 0f;
                    for (int j = 0; j < step; j++)
                        for (int i = 0; i < step; i++)
                            sum += rgba[((y * step + j) * width + x * step + i) * 4 + c];
                    float v = c == 3 ? 1f : sum / (step * step);
                    dye[(y * dyeWidth + x) * 4 + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                }
    }

    /// <summary>Sizes the kept positions and texture coordinates for <paramref name="count"/> vertices (kept when the count is the same).</summary>
    public void reserveVertices(int count)
    {
        if (positions.Length != count) positions = new Vector3[count];
        if (uvs.Length != count) uvs = new Vector2[count];
    }

    /// <summary>
    /// Sizes the kept dye for a dye picture of <paramref name="width"/> x <paramref name="height"/> (its
    /// array is kept when the size is the same) and returns how many texels a side are averaged into one.
    /// </summary>
    public int reserveDye(int width, int height)
    {
        int step = Math.Max(1, (Math.Max(width, height) + maxDyeSide - 1) / maxDyeSide);
        dyeWidth = Math.Max(1, width / step);
        dyeHeight = Math.Max(1, height / step);
        if (dye.Length != dyeWidth * dyeHeight * 4) dye = new byte[dyeWidth * dyeHeight * 4];
        return step;
    }

    public byte[] toBytes()
    {
        var bytes = new byte[byteCount];
        writeTo(bytes);
        return bytes;
    }

    /// <summary>The length of the record as <see cref="toBytes"/> writes it.</summary>
    public int byteCount => 4 * 3 + positions.Length * 20 + 8 + dye.Length;

    /// <summary>Writes the record into the first <see cref="byteCount"/> bytes of <paramref name="bytes"/>.</summary>
    public void writeTo(Span<byte> bytes)
    {
        int n = positions.Length;
        int at = 0;
        BinaryPrimitives.WriteInt32LittleEndian(bytes, unchecked((int)Magic));
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], level);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[8..], n);
        at += 12;
        foreach (var p in positions)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes[at..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(at + 4)..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(at + 8)..], p.Z);
            at += 12;
        }
        foreach (var uv in uvs)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes[at..], uv.X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes[(at + 4)..], uv.Y);
            at += 8;
        }
        BinaryPrimitives.WriteInt32LittleEndian(bytes[at..], dyeWidth);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[(at + 4)..], dyeHeight);
        at += 8;
        dye.CopyTo(bytes[at..]);
    }

    /// <summary>The record in <paramref name="bytes"/>; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static LastJelly fromBytes(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        int Int(ReadOnlySpan<byte> b)
        {
            if (at + 4 > b.Length) throw new InvalidDataException("it ends early");
            int v = BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
            at += 4;
            return v;
        }
        float Float(ReadOnlySpan<byte> b)
        {
            if (at + 4 > b.Length) throw new InvalidDataException("it ends early");
            float v = BinaryPrimitives.ReadSingleLittleEndian(b[at..]);
            at += 4;
            if (!float.IsFinite(v)) throw new InvalidDataException("it holds a number that is not finite");
            return v;
        }
        if (unchecked((uint)Int(bytes)) != Magic) throw new InvalidDataException("it is not a kept jelly");
        var jelly = new LastJelly { level = Int(bytes) };
        int n = Int(bytes);
        if (n <= 0 || n > MaxVertices) throw new InvalidDataException($"it names {n} vertices");
        if ((long)n * 20 > bytes.Length) throw new InvalidDataException("it ends early");
        jelly.positions = new Vector3[n];
        jelly.uvs = new Vector2[n];
        for (int i = 0; i < n; i++) jelly.positions[i] = new Vector3(Float(bytes), Float(bytes), Float(bytes));
        for (int i = 0; i < n; i++) jelly.uvs[i] = new Vector2(Float(bytes), Float(bytes));
        jelly.dyeWidth = Int(bytes);
        jelly.dyeHeight = Int(bytes);
        if (jelly.dyeWidth is <= 0 or > maxDyeSide || jelly.dyeHeight is <= 0 or > maxDyeSide)
            throw new InvalidDataException($"its dye is {jelly.dyeWidth}x{jelly.dyeHeight}");
        int dyeBytes = jelly.dyeWidth * jelly.dyeHeight * 4;
        if (bytes.Length - at != dyeBytes) throw new InvalidDataException("its dye has the wrong length");
        jelly.dye = bytes[at..].ToArray();
        return jelly;
    }

    /// <summary>
    /// Writes the record whole (a new temporary file, then a rename); a failure is one warning. The record
    /// is put together in <paramref name="scratch"/>, grown when too small, so a keeper that hands the
    /// same one each time writes without garbage.
    /// </summary>
    public bool save(ref byte[]? scratch)
    {
        int length = byteCount;
        if (scratch is null || scratch.Length < length) scratch = new byte[length];
        writeTo(scratch);
        try
        {
            AtomicFile.WriteAllBytes(path, scratch.AsSpan(0, length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LastJelly::save] The finished jelly could not be kept in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the record whole, in a buffer of its own (see <see cref="save(ref byte[])"/>).</summary>
    public bool save()
    {
        byte[]? scratch = null;
        return save(ref scratch);
    }

    /// <summary>The kept jelly; null when none was kept, or (with one warning) when the file cannot be used.</summary>
    public static LastJelly? load()
    {
        var file = path;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return null;
            if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0)
                throw new InvalidDataException("it is a link, not a file");
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"it is {info.Length} bytes long");
            // a pipe under its name would hang the menu's start
            return fromBytes(RegularFile.ReadAllBytes(file, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"[LastJelly::load] The kept jelly in {file} cannot be shown ({e.Message}); the menu shows its own.");
            return null;
        }
    }
}
