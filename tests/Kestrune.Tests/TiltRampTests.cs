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
    [InlineData(false, false, false, 0f)]
    [InlineData(false, true, false, 0.3f)]   // right: positive tilt, the bike goes to screen right
    [InlineData(true, false, false, -0.3f)]
    [InlineData(true, true, false, 0f)]
    [InlineData(false, true, true, 0.6f)]    // Shift steers harder
    [InlineData(true, false, true, -0.6f)]
    [InlineData(true, true, true, 0f)]
    public void SideKeysGiveTheTarget(bool left, bool right, bool hard, float target)
    {
        Assert.Equal(target, new KeySteering().Target(left, right, hard));
    }

    [Theory]
    [InlineData(0.3f, -0.3f, 0.05f, 0f)]     // back to level at the fall rate first (6 g/s)...
    [InlineData(0.3f, -0.3f, 0.1f, -0.15f)]  // ...then over to the other side at the rise rate (3 g/s)
    [InlineData(0.6f, 0.3f, 0.025f, 0.45f)]  // letting go of Shift eases back at the fall rate
    [InlineData(0f, 0.3f, 0.05f, 0.15f)]
    [InlineData(-0.3f, 0f, 1f, 0f)]
    public void KeysLeanOutAtTheRiseRateAndBackAtTheFallRate(float from, float target, float seconds, float expected)
    {
        Assert.Equal(expected, TiltRamp.Step(from, target, 3f, 6f, seconds), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]     // inside the dead zone
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]  // the rest of the travel maps straight onto 0..1
    [InlineData(-1f, -1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheStickMapsStraightToTiltPastItsDeadZone(float stick, float tilt)
    {
        Assert.Equal(tilt, InputRouter.StickTilt(stick, 0.15f), 5);
    }
}
