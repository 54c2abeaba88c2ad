namespace Engine;

/// <summary>
/// Bytes held on the graphics device by kind, for the memory figures of a benchmark: render textures
/// (depth buffers included), uploaded pictures, the interface's atlas, mesh buffers; and the bytes of
/// pictures the engine keeps in memory beside their device copy. On a software renderer the device's
/// share lives in the game's own process memory.
/// </summary>
public readonly record struct DeviceMemory(long RenderTextures, long Textures, long Atlas, long Meshes, long PicturesKept)
{
    public long DeviceTotal => RenderTextures + Textures + Atlas + Meshes;
}
