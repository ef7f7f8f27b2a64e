using Kestrune.Desktop.Input;

namespace Kestrune.Tests;

public class TiltRampTests
{
    const float Frame = 1f / 60f;

    static (float Reading, int Frames) RampUntil(float start, float target, int maxFrames = 120)
    {
        float reading = start;
        for (int i = 1; i <= maxFrames; i++)
        {
            reading = TiltRamp.Step(reading, target, Frame);
            if (reading == target) return (reading, i);
        }
        return (reading, -1);
    }

    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(0f, -0.8f)]
    [InlineData(0.8f, 0f)]
    [InlineData(-0.8f, 0f)]
    public void AKeyReachesItsTiltOrLevelInAQuarterSecond(float start, float target)
    {
        var (reading, frames) = RampUntil(start, target);
        Assert.Equal(target, reading);
        // 0.25 s is 15 frames; summing float steps may need one more
        Assert.InRange(frames, 15, 16);
    }

    [Fact]
    public void HalfWayAfterAnEighthOfASecond()
    {
        Assert.Equal(0.4f, TiltRamp.Step(0f, 0.8f, 0.125f));
    }

    [Fact]
    public void NeverOvershootsAndSwingsAcrossLevel()
    {
        Assert.Equal(0.8f, TiltRamp.Step(0.79f, 0.8f, 1f));
        Assert.Equal(0.5f, TiltRamp.Step(0.8f, -0.8f, 0.3f / TiltRamp.RatePerSecond));
        Assert.Equal(-0.8f, TiltRamp.Step(0.8f, -0.8f, 1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoTimeNoChange(float seconds)
    {
        Assert.Equal(0.3f, TiltRamp.Step(0.3f, 0.8f, seconds));
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 0.8f)]   // right: positive tilt, the bike goes to screen right
    [InlineData(true, false, -0.8f)]
    [InlineData(true, true, 0f)]
    public void SideKeysGiveTheTarget(bool left, bool right, float target)
    {
        Assert.Equal(target, TiltRamp.KeyTarget(left, right));
    }
}
