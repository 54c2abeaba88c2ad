namespace Engine.Platform;

/// <summary>The status of a progression report.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
