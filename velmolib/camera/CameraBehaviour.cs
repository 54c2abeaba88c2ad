namespace VelmoLib;

/// <summary>How a managed camera relates to its target.</summary>
public enum CameraBehaviour
{
    /// <summary>The camera stays where it is placed.</summary>
    Fixed = 0,
    /// <summary>Before a transition to it, the camera is placed at its target's point.</summary>
    SetPosition = 1,
    /// <summary>Every frame the camera is placed at its target's point.</summary>
    Follow = 2,
}
