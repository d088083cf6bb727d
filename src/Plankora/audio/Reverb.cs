/*
 * Turns one mono sample into a left and a right sample of echo only, with no dry signal mixed in.
 * Both sides get the same input; each sums its combs, then passes that sum through its all-passes
 * in series. The delay lines carry state between calls, so samples must arrive one by one in
 * stream order, silence included, for the tail to ring out.
 */
namespace Plankora;

/// <summary>
/// A small room: four damped feedback combs and two all-passes per side, the right side's lines a little longer
/// so the tail spreads in stereo. Buffers are made once.
/// </summary>
public sealed class Reverb
{
    /// <summary>
    /// Delays in samples: the shortest, 1116, puts the first echo about 25 ms after its input at
    /// 44100 Hz.
    /// </summary>
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];
    private const int Spread = 23;
    /// <summary>
    /// Must stay below 1 or the tail would not die away; at 0.8 a low tone falls to a thousandth in
    /// about 31 trips round a comb.
    /// </summary>
    private const float Feedback = 0.8f;
    private const float Damp = 0.3f;

    private readonly Side _left = new(0);
    private readonly Side _right = new(Spread);

    public void Process(float input, out float left, out float right)
    {
        left = _left.Process(input);
        right = _right.Process(input);
    }

    private sealed class Side
    {
        private readonly float[][] _combs;
        private readonly int[] _combPos;
        private readonly float[] _combLow;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassPos;

        public Side(int spread)
        {
            _combs = new float[CombLengths.Length][];
            for (var i = 0; i < _combs.Length; i++) _combs[i] = new float[CombLengths[i] + spread];
            _combPos = new int[_combs.Length];
            _combLow = new float[_combs.Length];
            _allPasses = new float[AllPassLengths.Length][];
            for (var i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[AllPassLengths[i] + spread];
            _allPassPos = new int[_allPasses.Length];
        }

        public float Process(float input)
        {
            var sum = 0f;
            for (var i = 0; i < _combs.Length; i++)
            {
                var buf = _combs[i];
                var p = _combPos[i];
                // Read before the write below, so this is what was stored one full buffer length
                // ago.
                var y = buf[p];
                // A one-pole low-pass inside the loop, so highs fade faster than lows with each
                // trip.
                _combLow[i] = y * (1f - Damp) + _combLow[i] * Damp;
                buf[p] = input + _combLow[i] * Feedback;
                _combPos[i] = p + 1 == buf.Length ? 0 : p + 1;
                sum += y;
            }
            for (var i = 0; i < _allPasses.Length; i++)
            {
                var buf = _allPasses[i];
                var p = _allPassPos[i];
                var b = buf[p];
                // Stored before the next line replaces sum, which is still this stage's input
                // here.
                buf[p] = sum + b * 0.5f;
                sum = b - sum;
                _allPassPos[i] = p + 1 == buf.Length ? 0 : p + 1;
            }
            return sum;
        }
    }
}
