using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// One call made through the Android bridge: the Java class of the object (or class) called, the member's
/// name and the boxed arguments. Its text shows the argument types as Java sees them: a 64-bit value
/// ends in "L", arrays are in brackets, an object passed along shows as the call that made it.
/// </summary>
public sealed record AndroidCall(string ClassName, string Member, object?[] Args)
{
    /// <summary>"vibrate([0L, 25L], -1)": the member and its arguments.</summary>
    public string Signature => Member + "(" + string.Join(", ", Args.Select(Format)) + ")";

    public override string ToString() => ClassName + "." + Signature;

    internal static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        long[] a => "[" + string.Join(", ", a.Select(x => Format(x))) + "]",
        int[] a => "[" + string.Join(", ", a.Select(x => Format(x))) + "]",
        AndroidJavaObject o => o.Describe(),
        _ => value.ToString() ?? "",
    };

    internal static string FormatTypes(object?[] args)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(args[i]?.GetType().Name ?? "null");
        }
        return sb.ToString();
    }
}
