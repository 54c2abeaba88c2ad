namespace Engine.Platform;

/// <summary>
/// The desktop device's vibrator service ("android.os.Vibrator"): it records what it is asked to play.
/// "vibrate" with an effect exists from API 26, "hasVibrator" from API 11, as on a device.
/// </summary>
public sealed class DesktopVibrator : JavaPeer
{
    internal DesktopVibrator() : base("android.os.Vibrator")
    {
        int api = AndroidBridge.ApiLevel;
        if (api >= 26) Method("vibrate", new Type?[] { null }, _ => null);
        Method("vibrate", new[] { typeof(long) }, _ => null);
        Method("vibrate", new[] { typeof(long[]), typeof(int) }, _ => null);
        Method("cancel", Array.Empty<Type?>(), _ => null);
        if (api >= 11) Method("hasVibrator", Array.Empty<Type?>(), _ => AndroidBridge.HasVibrator);
    }

    /// <summary>The calls that play something ("vibrate"), as "vibrate(createOneShot(20L, 50))".</summary>
    public IEnumerable<string> Played => Calls.Where(c => c.Member == "vibrate").Select(c => c.Signature);
}
