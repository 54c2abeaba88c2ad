/*
 * Turns a level's JSON object into checked, typed overrides and copies them onto a mechanic. The
 * work has two stages: parse walks the properties and passes each value through a small checking
 * helper, then applyTo writes the result to a TapTapMechanic. The first bad value throws, so a
 * caller of parse gets a complete object or none. TapTapMechanic.init calls applyTo before it
 * parks the package at _packagePos0, because the parking pose must already be in place by then.
 */
using System.Numerics;
using System.Text.Json;

/// <summary>
/// A level's tap-tap data (the level file's "_tapTap" object): the package's four poses (its parking place
/// and the three waypoints of its run, "_packagePath") and the level's own tuning, each value optional
/// and laid over the scene's: "_wantedTapCount", "_spawnPerTap", "_jellyPositionY", "_explodeForcePerTap",
/// "_spawnYVelocity", "_spawnXZVelocity", "_particleExplosionForce", "_packageSpeed",
/// "_packageScalePerParticle", "_particleToPackageDelay". Ranges are [low, high].
/// </summary>
public sealed class TapTapLevelData
{
    /// <summary>
    /// Shared by the parser's length check and the loop in applyTo, whose targets array needs at
    /// least this many entries.
    /// </summary>
    public const int PathLength = 4;

    /// <summary>
    /// Stays empty only on an instance not made by parse; applyTo then moves no waypoint.
    /// </summary>
    public TapTapWaypoint[] _packagePath = Array.Empty<TapTapWaypoint>();
    /// <summary>
    /// Null here and in the fields below means the level gave no value, which differs from a given
    /// 0.
    /// </summary>
    public int? _wantedTapCount;
    /// <summary>
    /// X is the low end and Y the high end; spawnCount truncates both, so [2.9, 4.2] yields 2 to 4
    /// pieces.
    /// </summary>
    public Vector2? _spawnPerTap;
    public float? _jellyPositionY;
    public Vector2? _explodeForcePerTap;
    public Vector2? _spawnYVelocity;
    public Vector2? _spawnXZVelocity;
    public Vector2? _particleExplosionForce;
    public float? _packageSpeed;
    public float? _packageScalePerParticle;
    public float? _particleToPackageDelay;

    /// <summary>Puts the package's poses on the mechanic's waypoints and lays the level's tuning over the mechanic's.</summary>
    public void applyTo(TapTapMechanic m)
    {
        // The order must match the file's array: index 0 is the parking place, 1 to 3 are the legs
        // in flying order.
        var targets = new[] { m._packagePos0, m._packagePos1, m._packagePos2, m._packagePos3 };
        // The pose is written into the scene's own waypoint transforms, which the mechanic reads
        // when each leg starts.
        for (int i = 0; i < PathLength && i < _packagePath.Length; i++) _packagePath[i].applyTo(targets[i]);
        // Each pattern matches only a non-null value, so a given 0 is still applied while an
        // absent one leaves the mechanic's value alone.
        if (_wantedTapCount is { } taps) m._wantedTapCount = taps;
        if (_spawnPerTap is { } spawn) m._spawnPerTap = spawn;
        if (_jellyPositionY is { } y) m._jellyPositionY = y;
        if (_explodeForcePerTap is { } explode) m._explodeForcePerTap = explode;
        if (_spawnYVelocity is { } vy) m._spawnYVelocity = vy;
        if (_spawnXZVelocity is { } vxz) m._spawnXZVelocity = vxz;
        if (_particleExplosionForce is { } kick) m._particleExplosionForce = kick;
        if (_packageSpeed is { } speed) m._packageSpeed = speed;
        if (_packageScalePerParticle is { } grow) m._packageScalePerParticle = grow;
        if (_particleToPackageDelay is { } delay) m._particleToPackageDelay = delay;
    }

    /// <summary>Reads the "_tapTap" object; every problem is an <see cref="InvalidDataException"/> naming the field.</summary>
    public static TapTapLevelData parse(JsonElement e, string field)
    {
        // Checked first because EnumerateObject throws a different exception type on any other
        // kind of value.
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"field '{field}' is not an object");
        var d = new TapTapLevelData();
        bool hasPath = false;
        // Properties may come in any order; if a name is repeated, the later value overwrites the
        // earlier one.
        foreach (var p in e.EnumerateObject())
        {
            string f = $"{field}.{p.Name}";
            switch (p.Name)
            {
                case "_packagePath":
                    d._packagePath = path(p.Value, f);
                    hasPath = true;
                    break;
                case "_wantedTapCount":
                    float taps = LevelJson.number(p.Value, f);
                    // Rejects 0 and 2.5 but accepts 3. The minimum of 1 also keeps spawn from
                    // dividing by zero when it works out the jelly's shrinking.
                    if (taps < 1 || taps != MathF.Floor(taps)) throw new InvalidDataException($"field '{f}' must be a whole number of at least 1 ({taps})");
                    d._wantedTapCount = (int)taps;
                    break;
                // Zero is allowed as a low end, so a tap may yield no pieces, but never a negative
                // count.
                case "_spawnPerTap": d._spawnPerTap = range(p.Value, f, min: 0f); break;
                case "_jellyPositionY": d._jellyPositionY = LevelJson.number(p.Value, f); break;
                case "_explodeForcePerTap": d._explodeForcePerTap = range(p.Value, f); break;
                case "_spawnYVelocity": d._spawnYVelocity = range(p.Value, f); break;
                case "_spawnXZVelocity": d._spawnXZVelocity = range(p.Value, f); break;
                case "_particleExplosionForce": d._particleExplosionForce = range(p.Value, f); break;
                case "_packageSpeed": d._packageSpeed = positive(p.Value, f); break;
                case "_packageScalePerParticle": d._packageScalePerParticle = LevelJson.number(p.Value, f); break;
                case "_particleToPackageDelay": d._particleToPackageDelay = nonNegative(p.Value, f); break;
                // A misspelt optional name fails here instead of quietly leaving the scene's value
                // in use.
                default: throw new InvalidDataException($"field '{f}' is unknown");
            }
        }
        // Tested after the loop because the path may be the last property.
        if (!hasPath) throw new InvalidDataException($"field '{field}._packagePath' is missing (the package's parking place and its three waypoints)");
        return d;
    }

    private static TapTapWaypoint[] path(JsonElement e, string field)
    {
        // The kind is tested before the length, since GetArrayLength throws on anything but an
        // array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != PathLength)
            throw new InvalidDataException($"field '{field}' must hold {PathLength} waypoints (the parking place and the three waypoints of the run)");
        var result = new TapTapWaypoint[PathLength];
        int i = 0;
        foreach (var w in e.EnumerateArray())
        {
            string f = $"{field}[{i}]";
            if (w.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"field '{f}' is not a waypoint {{ \"position\", \"euler\", \"scale\" }}");
            // Starting from null lets a missing entry be told apart from a given zero vector.
            Vector3? position = null, euler = null, scale = null;
            foreach (var p in w.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "position": position = vector3(p.Value, $"{f}.position"); break;
                    case "euler": euler = vector3(p.Value, $"{f}.euler"); break;
                    case "scale": scale = vector3(p.Value, $"{f}.scale"); break;
                    default: throw new InvalidDataException($"field '{f}.{p.Name}' is unknown");
                }
            }
            if (position is null) throw new InvalidDataException($"field '{f}.position' is missing");
            // Only the position is required: { "position": [1, 2, 3] } gets no rotation and a
            // scale of 1 on each axis.
            result[i++] = new TapTapWaypoint(position.Value, euler ?? Vector3.Zero, scale ?? Vector3.One);
        }
        return result;
    }

    private static Vector3 vector3(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new InvalidDataException($"field '{field}' is not a vector [x, y, z]");
        // A bad component is reported under the whole vector's name, without its index.
        var v = e.EnumerateArray().Select(x => LevelJson.number(x, field)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Vector2 range(JsonElement e, string field, float min = float.NegativeInfinity)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new InvalidDataException($"field '{field}' is not a range [low, high]");
        var v = e.EnumerateArray().Select(x => LevelJson.number(x, field)).ToArray();
        if (v[0] > v[1]) throw new InvalidDataException($"field '{field}' has its low end above its high end ({v[0]} > {v[1]})");
        // Testing the low end is enough, as the high end is already known not to be below it. With
        // min 0, [-1, 3] fails; with the default of negative infinity nothing does.
        if (v[0] < min) throw new InvalidDataException($"field '{field}' goes below {min} ({v[0]})");
        return new Vector2(v[0], v[1]);
    }

    private static float positive(JsonElement e, string field)
    {
        float v = LevelJson.number(e, field);
        // Written as a test for the good case, so NaN also ends in the exception.
        return v > 0f ? v : throw new InvalidDataException($"field '{field}' must be above 0 ({v})");
    }

    private static float nonNegative(JsonElement e, string field)
    {
        float v = LevelJson.number(e, field);
        // Zero passes here, unlike in positive: with a delay of 0, no piece waits longer than
        // another.
        return v >= 0f ? v : throw new InvalidDataException($"field '{field}' must not be negative ({v})");
    }
}
