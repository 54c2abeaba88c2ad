namespace Engine.Platform;

/// <summary>
/// The desktop's answer to one Java object or class behind the Android bridge: a table of the methods and
/// static fields it offers, looked up by name and by the exact types of the boxed arguments, as the Java
/// side would (an int where a 64-bit value is expected is no match). Every call is recorded.
/// </summary>
public abstract class JavaPeer
{
    private readonly Dictionary<string, List<(Type?[] parameters, Func<object?[], object?> body)>> _methods = new();
    private readonly Dictionary<string, Func<object?>> _fields = new();
    private readonly List<AndroidCall> _calls = new();

    protected JavaPeer(string className) => ClassName = className;

    /// <summary>The Java class name, as in "android.os.Vibrator".</summary>
    public string ClassName { get; }

    /// <summary>The latest calls this object answered, oldest first (field reads included; calls that found no member are not).</summary>
    public IReadOnlyList<AndroidCall> Calls => _calls;

    /// <summary>How the object shows inside a recorded call's arguments.</summary>
    public virtual string Describe() => ClassName;

    /// <summary>Offers a method; a null parameter type takes any object made by the bridge.</summary>
    protected void Method(string name, Type?[] parameters, Func<object?[], object?> body)
    {
        if (!_methods.TryGetValue(name, out var overloads)) _methods[name] = overloads = new();
        overloads.Add((parameters, body));
    }

    protected void Field(string name, Func<object?> read) => _fields[name] = read;

    internal object? Invoke(string name, object?[] args)
    {
        if (_methods.TryGetValue(name, out var overloads))
            foreach (var (parameters, body) in overloads)
                if (Matches(parameters, args))
                {
                    Record(name, args);
                    return body(args);
                }
        throw new AndroidJavaException($"java.lang.NoSuchMethodError: no method {ClassName}.{name}({AndroidCall.FormatTypes(args)})");
    }

    internal object? ReadField(string name)
    {
        if (_fields.TryGetValue(name, out var read))
        {
            Record(name, Array.Empty<object?>());
            return read();
        }
        throw new AndroidJavaException($"java.lang.NoSuchFieldError: no static field {ClassName}.{name}");
    }

    private void Record(string name, object?[] args)
    {
        var call = new AndroidCall(ClassName, name, (object?[])args.Clone());
        AndroidBridge.Keep(_calls, call);
        AndroidBridge.Journal(call);
    }

    private static bool Matches(Type?[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var expected = parameters[i];
            var arg = args[i];
            if (expected is null)
            {
                if (arg is not null and not AndroidJavaObject) return false;
            }
            else if (arg is null ? expected.IsValueType : arg.GetType() != expected)
            {
                return false;
            }
        }
        return true;
    }
}
