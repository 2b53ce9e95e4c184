/*
 * Two equal ring buffers feed each other: the mono sum of the input enters the left one, and what
 * leaves either side is low-passed into the other.
 */
namespace Starhelm.Tools.Sound;

/// <summary>A stereo echo that bounces between the sides, each repeat darker than the last.</summary>
public sealed class PingPongDelay(double seconds, double feedback, double brightness = 3500)
{
    private readonly double[] left = new double[AudioBuffer.Frames(seconds)];
    private readonly double[] right = new double[AudioBuffer.Frames(seconds)];
    private readonly OnePole toneLeft = new(brightness);
    private readonly OnePole toneRight = new(brightness);
    private int position;

    public void Process(double[] inLeft, double[] inRight, double[] outLeft, double[] outRight, double wet)
    {
        for (var n = 0; n < inLeft.Length; n++)
        {
            var echoLeft = left[position];
            var echoRight = right[position];
            // Only the left line takes input, so a sound returns first on the left after one
            // delay, then on the right after two, scaled by feedback.
            left[position] = toneLeft.LowPass(0.5 * (inLeft[n] + inRight[n]) + echoRight * feedback);
            right[position] = toneRight.LowPass(echoLeft * feedback);
            position = (position + 1) % left.Length;
            outLeft[n] += wet * echoLeft;
            outRight[n] += wet * echoRight;
        }
    }
}
