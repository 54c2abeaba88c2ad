namespace Engine;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears depth and draws <see cref="RenderSettings.Skybox"/> (the background colour when there is none).</summary>
    Skybox,
    /// <summary>Clears to the background colour and clears depth.</summary>
    SolidColor,
    /// <summary>Clears depth only.</summary>
    Depth,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
