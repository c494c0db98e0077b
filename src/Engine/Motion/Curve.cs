using System.Numerics;

namespace Tovrin.Engine;

/// <summary>A one-axis keyframe curve with Hermite interpolation; holds its end values outside the keys.</summary>
public sealed class KeyframeCurve
{
    private readonly List<(float time, float value, float inTangent, float outTangent, bool auto)> _keys;

    public KeyframeCurve() => _keys = new();

    /// <summary>A curve with room for this many keys, so that filling it the first time grows nothing.</summary>
    public KeyframeCurve(int capacity) => _keys = new(capacity);

    public int Count => _keys.Count;

    /// <summary>Takes every key out (the curve keeps its room for as many again).</summary>
    public void Clear() => _keys.Clear();

    public void AddKey(float time, float value) => Insert((time, value, 0f, 0f, true));

    public void AddKey(float time, float value, float inTangent, float outTangent) =>
        Insert((time, value, inTangent, outTangent, false));

    private void Insert((float time, float value, float inTangent, float outTangent, bool auto) key)
    {
        var i = 0;
        while (i < _keys.Count && !(_keys[i].time > key.time)) i++;
        if (i == _keys.Count) _keys.Add(key);
        else _keys.Insert(i, key);
        SmoothAutoTangents();
    }

    public float Evaluate(float t)
    {
        if (_keys.Count == 0) return 0f;
        if (t <= _keys[0].time) return _keys[0].value;
        if (t >= _keys[^1].time) return _keys[^1].value;
        var i = 1;
        while (_keys[i].time < t) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var s = (t - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    private void SmoothAutoTangents()
    {
        for (var i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            if (!k.auto) continue;
            float tangent;
            if (_keys.Count < 2) tangent = 0f;
            else if (i == 0) tangent = Slope(_keys[0], _keys[1]);
            else if (i == _keys.Count - 1) tangent = Slope(_keys[^2], _keys[^1]);
            else tangent = Slope(_keys[i - 1], _keys[i + 1]);
            _keys[i] = (k.time, k.value, tangent, tangent, true);
        }
    }

    private static float Slope((float time, float value, float, float, bool) a, (float time, float value, float, float, bool) b) =>
        b.time - a.time <= 0f ? 0f : (b.value - a.value) / (b.time - a.time);
}

/// <summary>A three-axis keyframe curve (one Hermite curve per axis) with the smallest and largest key time.</summary>
public sealed class Curve
{
    private readonly KeyframeCurve _x = new(), _y = new(), _z = new();

    public float min = float.PositiveInfinity;
    public float max = float.NegativeInfinity;

    public int KeyCount => _x.Count;

    /// <summary>Takes every key out and forgets the key times, as a new curve (keeping its room).</summary>
    public void Clear()
    {
        _x.Clear();
        _y.Clear();
        _z.Clear();
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
    }

    public void AddKey(float t, Vector3 value)
    {
        _x.AddKey(t, value.X);
        _y.AddKey(t, value.Y);
        _z.AddKey(t, value.Z);
        Track(t);
    }

    public void AddKey(float t, Vector3 value, Vector3 inTangent, Vector3 outTangent)
    {
        _x.AddKey(t, value.X, inTangent.X, outTangent.X);
        _y.AddKey(t, value.Y, inTangent.Y, outTangent.Y);
        _z.AddKey(t, value.Z, inTangent.Z, outTangent.Z);
        Track(t);
    }

    public Vector3 Evaluate(float t) => new(_x.Evaluate(t), _y.Evaluate(t), _z.Evaluate(t));

    private void Track(float t)
    {
        if (t < min) min = t;
        if (t > max) max = t;
    }
}
