/*
 * Each factory is registered under exact argument types, and a matching call returns a new effect
 * that carries its own name and arguments.
 */
namespace Engine.Platform;

/// <summary>"android.os.VibrationEffect": makes effect objects; "createPredefined" exists from API 29.</summary>
internal sealed class VibrationEffectClass : JavaPeer
{
    public VibrationEffectClass() : base("android.os.VibrationEffect")
    {
        // Read once, at construction; below 29 the call throws NoSuchMethodError.
        if (AndroidBridge.ApiLevel >= 29) Effect("createPredefined", typeof(int));
        Effect("createOneShot", typeof(long), typeof(int));
        Effect("createWaveform", typeof(long[]), typeof(int[]), typeof(int));
        Effect("createWaveform", typeof(long[]), typeof(int));
    }

    /// <summary>
    /// The effect holds the args array itself, not a copy.
    /// </summary>
    private void Effect(string name, params Type[] parameters) =>
        Method(name, parameters, args => new DesktopVibrationEffect(new AndroidCall(ClassName, name, args)));
}
