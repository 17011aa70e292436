namespace Arcstar.Platform.Animation;

/// <summary>
/// Keyed values of one bone channel over a clip's time: Euler degrees for a rotation, an offset for a position.
/// Smooth curves pass through every key with Catmull-Rom tangents; looping curves wrap from the last key to the first.
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly Vec3[] _values;

    public ClipCurve(float[] times, Vec3[] values)
    {
        if (times.Length == 0 || times.Length != values.Length)
            throw new ArgumentException("A curve needs at least one key, each with a time and a value.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] <= times[i - 1])
                throw new ArgumentException("Key times must increase.");
        _times = times;
        _values = values;
    }

    public int KeyCount => _times.Length;

    public float TimeOf(int key) => _times[key];

    public Vec3 ValueOf(int key) => _values[key];

    /// <summary>The value at <paramref name="t"/> seconds of a clip of <paramref name="length"/> seconds.</summary>
    public Vec3 Sample(float t, float length, bool loop, bool smooth)
    {
        int n = _times.Length;
        if (n == 1) return _values[0];
        if (loop && length > 0)
        {
            t %= length;
            if (t < 0) t += length;
        }
        else
        {
            if (t <= _times[0]) return _values[0];
            if (t >= _times[n - 1]) return _values[n - 1];
        }

        // Segment i → j holding t; on a loop the segment past the last key wraps to the first, one length later.
        int i = n - 1;
        for (int k = 0; k < n - 1; k++)
        {
            if (t < _times[k + 1]) { i = k; break; }
        }
        float t0, t1;
        int j;
        if (loop && (i == n - 1 || t < _times[0]))
        {
            i = n - 1;
            j = 0;
            t0 = _times[n - 1];
            t1 = _times[0] + length;
            if (t < t0) t += length;
        }
        else
        {
            j = i + 1;
            t0 = _times[i];
            t1 = _times[j];
        }
        float u = t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0, 1) : 0;
        Vec3 p1 = _values[i], p2 = _values[j];
        if (!smooth) return Vec3.Lerp(p1, p2, u);
        Vec3 p0 = i > 0 ? _values[i - 1] : loop ? _values[n - 1] : p1;
        Vec3 p3 = j + 1 < n ? _values[j + 1] : loop ? _values[(j + 1) % n] : p2;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
