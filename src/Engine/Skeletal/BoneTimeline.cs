/*
 * Holds one bone's keys and turns a time into a pair of values, which subclasses such as
 * RotateTimeline and ScaleTimeline combine with the setup pose in Apply. The arrays run in
 * parallel and are kept without copying, so callers must not change them later.
 */
namespace Fletch.Engine.Skeletal;

/// <summary>Base of bone timelines with one or two values per key.</summary>
public abstract class BoneTimeline : Timeline
{
    private readonly float[] _times;
    private readonly float[] _a;
    private readonly float[] _b;
    private readonly CurveType[] _curves;
    private readonly int _boneIndex;

    protected BoneTimeline(int boneIndex, float[] times, float[] a, float[] b, CurveType[] curves)
    {
        if (times.Length == 0 || a.Length != times.Length || b.Length != times.Length || curves.Length != times.Length)
        {
            throw new ArgumentException("A timeline needs at least one key and one value set per key.");
        }

        _boneIndex = boneIndex;
        _times = times;
        _a = a;
        _b = b;
        _curves = curves;
    }

    public override float Duration => _times[^1];

    public override int BoneIndex => _boneIndex;

    public int KeyCount => _times.Length;

    /// <summary>The two values at <paramref name="time"/>.</summary>
    protected (float A, float B) Evaluate(float time)
    {
        var next = Search(_times, time, out var blend);
        // One key answers alone here, which also keeps next - 1 below from going negative.
        if (next == 0 || blend >= 1f)
        {
            return (_a[next], _b[next]);
        }

        var previous = next - 1;
        // The curve belongs to the key being left: between values 0 and 30 at blend 0.5, linear
        // gives 15 and stepped gives 0.
        if (_curves[previous] == CurveType.Stepped)
        {
            return (_a[previous], _b[previous]);
        }

        return (Lerp(_a[previous], _a[next], blend), Lerp(_b[previous], _b[next], blend));
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * t);
}
