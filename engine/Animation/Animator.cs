using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: every layer plays one state (or cross-fades
/// between two), takes the first transition whose conditions hold, and drives the transform channels of
/// the object and its descendants that the states' clips animate; later layers override earlier ones by
/// their weight. Parameters are float, int, bool or trigger, set by name or by <see cref="StringToHash"/>.
/// Switched off (<see cref="Behaviour.Enabled"/> false) it holds its pose and time. A running animator
/// allocates nothing per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>As layer argument: every layer that has the state.</summary>
    public const int AllLayers = -1;

    private AnimatorController? _controller;
    private bool _built;

    private readonly Dictionary<int, int> _parameterIndex = new();
    private AnimatorParameterType[] _parameterTypes = Array.Empty<AnimatorParameterType>();
    private string[] _parameterNames = Array.Empty<string>();
    private float[] _parameterValues = Array.Empty<float>();

    private LayerRun[] _layers = Array.Empty<LayerRun>();

    private Transform[] _slotTarget = Array.Empty<Transform>();
    private AnimatedProperty[] _slotProperty = Array.Empty<AnimatedProperty>();
    private float[] _final = Array.Empty<float>();
    private bool[] _written = Array.Empty<bool>();
    private float[] _layerValue = Array.Empty<float>();
    private float[] _layerWeight = Array.Empty<float>();

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _built = false;
            if (GameObjectOrNull is not null) Build();
        }
    }

    public int LayerCount => _layers.Length;

    /// <summary>The number names turn into for states and parameters (the same name gives the same number in every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the characters
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    protected override void Awake()
    {
        if (!_built) Build();
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves every layer on by the given seconds (what every frame does while switched on) and poses the objects.</summary>
    public void Advance(float dt)
    {
        if (!_built) Build();
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        foreach (var layer in _layers) layer.Advance(this, dt);
        ApplyPose();
    }

    // ---- playing

    /// <summary>
    /// Plays the state at once (no fade) from the normalised time given; without a time the state starts from
    /// its beginning unless it is playing already, which then goes on.
    /// </summary>
    public void Play(string stateName, int layer = AllLayers, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateNameHash, int layer = AllLayers, float normalizedTime = float.NegativeInfinity)
    {
        if (!_built) Build();
        bool found = false;
        for (int i = NextLayerWith(stateNameHash, layer, 0, out int s); i >= 0; i = NextLayerWith(stateNameHash, layer, i + 1, out s))
        {
            found = true;
            _layers[i].Play(this, s, normalizedTime);
        }
        if (!found) WarnNoState("Play", stateNameHash, layer);
        ApplyPose();
    }

    /// <summary>
    /// Cross-fades to the state over a share of the current state's length, starting the state at a share of
    /// its own length, and the fade itself a share of the way through.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = AllLayers, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = AllLayers, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
    {
        if (!_built) Build();
        // without a layer, the first layer that has the state fades
        int i = NextLayerWith(stateNameHash, layer, 0, out int s);
        if (i < 0) WarnNoState("CrossFade", stateNameHash, layer);
        else _layers[i].StartFade(this, s, normalizedTransitionDuration, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset, normalizedTransitionTime);
        ApplyPose();
    }

    /// <summary>The first layer from <paramref name="from"/> on (only <paramref name="layer"/> unless all) that has the state, or -1.</summary>
    private int NextLayerWith(int stateNameHash, int layer, int from, out int state)
    {
        for (int i = from; i < _layers.Length; i++)
        {
            if (layer != AllLayers && layer != i) continue;
            state = _layers[i].Find(stateNameHash);
            if (state >= 0) return i;
        }
        state = -1;
        return -1;
    }

    private void WarnNoState(string operation, int stateNameHash, int layer) =>
        Log.Warning($"[Animator::{operation}] {Name}: no state {stateNameHash} in {(layer == AllLayers ? "any layer" : "layer " + layer.ToString(System.Globalization.CultureInfo.InvariantCulture))}");

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => _layers[layer].Info(this, next: false);

    /// <summary>The state being faded to, or a default record when the layer is not fading.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => _layers[layer].Info(this, next: true);

    public bool IsInTransition(int layer) => _layers[layer].Next >= 0;

    // ---- parameters

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value, AnimatorParameterType.Float);
    public void SetFloat(int id, float value) => Set(id, null, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value, AnimatorParameterType.Int);
    public void SetInteger(int id, int value) => Set(id, null, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetBool(int id, bool value) => Set(id, null, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f, AnimatorParameterType.Trigger);
    public void SetTrigger(int id) => Set(id, null, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f, AnimatorParameterType.Trigger);
    public void ResetTrigger(int id) => Set(id, null, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int id) => (int)Get(id, null);
    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(StringToHash(name), name) != 0f;
    public bool GetBool(int id) => Get(id, null) != 0f;

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(StringToHash(name));

    private int Index(int id, string? name)
    {
        if (!_built) Build();
        if (_parameterIndex.TryGetValue(id, out int i)) return i;
        Log.Warning($"[Animator] {Name}: parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.");
        return -1;
    }

    private void Set(int id, string? name, float value, AnimatorParameterType asType)
    {
        int i = Index(id, name);
        if (i < 0) return;
        var type = _parameterTypes[i];
        bool fits = type == asType || (type == AnimatorParameterType.Float && asType == AnimatorParameterType.Int)
            || (type == AnimatorParameterType.Int && asType == AnimatorParameterType.Float);
        if (!fits)
        {
            Log.Warning($"[Animator] {Name}: parameter '{_parameterNames[i]}' is a {type}, not a {asType}.");
            return;
        }
        _parameterValues[i] = type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(int id, string? name)
    {
        int i = Index(id, name);
        return i < 0 ? 0f : _parameterValues[i];
    }

    internal float Parameter(int index) => index < 0 ? 0f : _parameterValues[index];

    internal AnimatorParameterType ParameterType(int index) => _parameterTypes[index];

    internal void Consume(int index) => _parameterValues[index] = 0f;

    internal int ParameterIndexOf(string? name) => name is not null && _parameterIndex.TryGetValue(StringToHash(name), out int i) ? i : -1;

    // ---- set-up and posing

    /// <summary>Resolves parameters, states, transitions and the animated channels against the object's tree.</summary>
    private void Build()
    {
        _built = true;
        _parameterIndex.Clear();
        var c = _controller;
        if (c is null)
        {
            _layers = Array.Empty<LayerRun>();
            _slotTarget = Array.Empty<Transform>();
            return;
        }
        int n = c.Parameters.Count;
        _parameterTypes = new AnimatorParameterType[n];
        _parameterNames = new string[n];
        _parameterValues = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _parameterIndex[StringToHash(p.Name)] = i;
            _parameterTypes[i] = p.Type;
            _parameterNames[i] = p.Name;
            _parameterValues[i] = p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultFloat,
                AnimatorParameterType.Int => p.DefaultInt,
                _ => p.DefaultBool ? 1f : 0f,
            };
        }
        var targets = new List<Transform>();
        var properties = new List<AnimatedProperty>();
        _layers = new LayerRun[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun(this, c.Layers[i], targets, properties);
        _slotTarget = targets.ToArray();
        _slotProperty = properties.ToArray();
        _final = new float[_slotTarget.Length];
        _written = new bool[_slotTarget.Length];
        _layerValue = new float[_slotTarget.Length];
        _layerWeight = new float[_slotTarget.Length];
        for (int i = 0; i < _slotTarget.Length; i++)
            if (IsRotation(_slotProperty[i])) _final[i] = Component(_slotTarget[i].LocalEulerAngles, (int)_slotProperty[i] % 3);
    }

    internal int Slot(string path, AnimatedProperty property, List<Transform> targets, List<AnimatedProperty> properties)
    {
        var t = Transform;
        if (!string.IsNullOrEmpty(path))
            foreach (var part in path.Split('/'))
            {
                t = t.Find(part)!;
                if (t is null)
                {
                    Log.Warning($"[Animator::Build] {Name}: no object at '{path}' to animate");
                    return -1;
                }
            }
        // the three rotation channels of an object sit side by side: they are written together
        var key = IsRotation(property) ? AnimatedProperty.RotationX : property;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] == t && properties[i] == key) return i + (property - key);
        int first = targets.Count;
        int count = IsRotation(property) ? 3 : 1;
        for (int k = 0; k < count; k++)
        {
            targets.Add(t);
            properties.Add(key + k);
        }
        return first + (property - key);
    }

    private static bool IsRotation(AnimatedProperty p) => p is >= AnimatedProperty.RotationX and <= AnimatedProperty.RotationZ;

    internal void ApplyPose()
    {
        int n = _slotTarget.Length;
        if (n == 0) return;
        Array.Clear(_written);
        for (int li = 0; li < _layers.Length; li++)
        {
            Array.Clear(_layerValue);
            Array.Clear(_layerWeight);
            var layer = _layers[li];
            if (!layer.Sample(this, _layerValue, _layerWeight)) continue;
            float w = li == 0 ? 1f : Math.Clamp(layer.Weight, 0f, 1f);
            for (int s = 0; s < n; s++)
            {
                if (_layerWeight[s] <= 0f) continue;
                float v = _layerValue[s] / _layerWeight[s];
                float under = _written[s] ? _final[s] : Read(s);
                _final[s] = w >= 1f ? v : Mathf.LerpUnclamped(under, v, w);
                _written[s] = true;
            }
        }
        for (int s = 0; s < n; s++)
        {
            var t = _slotTarget[s];
            var p = _slotProperty[s];
            if (t.IsDestroyed) continue;
            if (p == AnimatedProperty.RotationX)
            {
                // rotation channels keep their own last values: an angle read back from the rotation may come
                // back as another triple of the same turn
                if (_written[s] || _written[s + 1] || _written[s + 2])
                    t.LocalEulerAngles = new Vector3(_final[s], _final[s + 1], _final[s + 2]);
                s += 2;
                continue;
            }
            if (!_written[s]) continue;
            int axis = (int)p % 3;
            if (p <= AnimatedProperty.PositionZ) t.LocalPosition = With(t.LocalPosition, axis, _final[s]);
            else t.LocalScale = With(t.LocalScale, axis, _final[s]);
        }
    }

    /// <summary>What a channel holds now: the transform's value, or the last rotation angle this animator set.</summary>
    private float Read(int s)
    {
        var t = _slotTarget[s];
        var p = _slotProperty[s];
        if (IsRotation(p)) return _final[s];
        return Component(p <= AnimatedProperty.PositionZ ? t.LocalPosition : t.LocalScale, (int)p % 3);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
