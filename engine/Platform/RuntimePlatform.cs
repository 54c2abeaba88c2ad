namespace Engine.Platform;

/// <summary>The phone system the game runs as.</summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
}
