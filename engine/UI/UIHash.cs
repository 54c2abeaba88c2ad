using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>A 64-bit running hash of what the interface draws in a frame (FNV-1a over whole values); nothing allocated.</summary>
internal struct UIHash
{
    private ulong _h;

    public static UIHash Start() => new() { _h = 14695981039346656037UL };

    public readonly ulong Value => _h;

    public void Add(ulong v)
    {
        _h ^= v;
        _h *= 1099511628211UL;
    }

    public void Add(int v) => Add((ulong)(uint)v);

    public void Add(bool v) => Add(v ? 1UL : 2UL);

    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(in UIRect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    /// <summary>Which object it is (not its contents); null counts as a value of its own.</summary>
    public void AddIdentity(object? o) => Add(o is null ? 0UL : (ulong)RuntimeHelpers.GetHashCode(o) + 1UL);

    /// <summary>A text's characters (and its length, so that "ab"+"c" and "a"+"bc" differ).</summary>
    public void Add(string s)
    {
        Add(s.Length);
        for (int i = 0; i < s.Length; i++) Add((ulong)s[i]);
    }
}
