namespace Engine.Platform;

/// <summary>The current activity of the desktop device: it hands out the vibrator service.</summary>
public sealed class DesktopActivity : JavaPeer
{
    internal DesktopActivity() : base("android.app.Activity") =>
        Method("getSystemService", new[] { typeof(string) }, a => (string)a[0]! == "vibrator" ? AndroidBridge.Vibrator : null);
}
