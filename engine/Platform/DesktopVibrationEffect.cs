namespace Engine.Platform;

/// <summary>A vibration effect made by "android.os.VibrationEffect"; it shows as the call that made it.</summary>
public sealed class DesktopVibrationEffect : JavaPeer
{
    internal DesktopVibrationEffect(AndroidCall madeBy) : base("android.os.VibrationEffect") => MadeBy = madeBy;

    /// <summary>The static call that made the effect.</summary>
    public AndroidCall MadeBy { get; }

    public override string Describe() => MadeBy.Signature;
}
