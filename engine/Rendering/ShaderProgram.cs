using System.Numerics;
using System.Text;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>One compiled pass of a <see cref="Shader"/> on the graphics device, with its uniform locations.</summary>
internal sealed unsafe class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private readonly string[] _nearestSamplers;

    private ShaderProgram(uint id, string[] nearestSamplers)
    {
        Id = id;
        _nearestSamplers = nearestSamplers;
    }

    public uint Id { get; private set; }

    private enum UniformKind { Float, Vector, Matrix, Sampler }

    // The uniforms that materials and globals set at the last draw with this pass, and those set at this
    // one: a uniform the last draw set and this one does not goes back to zero (GL's start value, which
    // the shaders read as "not set"), so no material draws with what another material of the same shader left.
    private Dictionary<int, UniformKind> _setLast = new();
    private Dictionary<int, UniformKind> _setNow = new();

    public void SetFloatProperty(int loc, float value)
    {
        if (loc < 0) return;
        _setNow[loc] = UniformKind.Float;
        SetFloat(loc, value);
    }

    public void SetVectorProperty(int loc, Vector4 value)
    {
        if (loc < 0) return;
        _setNow[loc] = UniformKind.Vector;
        SetVector(loc, value);
    }

    public void SetMatrixProperty(int loc, Matrix4x4 value)
    {
        if (loc < 0) return;
        _setNow[loc] = UniformKind.Matrix;
        SetMatrix(loc, value);
    }

    public void SetSamplerProperty(int loc, int unit)
    {
        if (loc < 0) return;
        _setNow[loc] = UniformKind.Sampler;
        SetInt(loc, unit);
    }

    /// <summary>After a draw's properties are set: what the last draw set and this one did not goes back to zero.</summary>
    public void ClearLeftoverProperties()
    {
        foreach (var (loc, kind) in _setLast)
        {
            if (_setNow.ContainsKey(loc)) continue;
            switch (kind)
            {
                case UniformKind.Float: SetFloat(loc, 0f); break;
                case UniformKind.Vector: SetVector(loc, Vector4.Zero); break;
                case UniformKind.Matrix: SetMatrix(loc, default); break;
                default: SetInt(loc, 0); break;
            }
        }
        (_setLast, _setNow) = (_setNow, _setLast);
        _setNow.Clear();
    }

    /// <summary>Whether the pass reads this sampler from the nearest texel ("#pragma nearest").</summary>
    public bool SamplesNearest(string sampler) => Array.IndexOf(_nearestSamplers, sampler) >= 0;

    /// <summary>Compiles a pass; null (with the compiler's complaint in raylib's log) when it does not compile.</summary>
    public static ShaderProgram? Compile(string vertexSource, string fragmentSource, string[]? nearestSamplers = null)
    {
        uint id;
        var vs = Encoding.UTF8.GetBytes(vertexSource + "\0");
        var fs = Encoding.UTF8.GetBytes(fragmentSource + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        if (id == 0 || id == Rlgl.GetShaderIdDefault()) return null;
        return new ShaderProgram(id, nearestSamplers ?? []);
    }

    /// <summary>The location of a uniform (-1 when the pass has none of that name); cached per name.</summary>
    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) loc = Rlgl.GetLocationUniform(Id, (sbyte*)p);
        _locations[name] = loc;
        return loc;
    }

    public static void SetFloat(int loc, float value)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &value, (int)Raylib_cs.ShaderUniformDataType.Float, 1);
    }

    public static void SetInt(int loc, int value)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &value, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
    }

    public static void SetVector(int loc, Vector4 value)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &value, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
    }

    public static void SetVector3(int loc, Vector3 value)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &value, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>Uploads a row-vector matrix (System.Numerics) so that GLSL's "m * v" applies it.</summary>
    public static void SetMatrix(int loc, Matrix4x4 m)
    {
        if (loc < 0) return;
        Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public void Unload()
    {
        if (Id != 0) Rlgl.UnloadShaderProgram(Id);
        Id = 0;
        _locations.Clear();
    }
}
