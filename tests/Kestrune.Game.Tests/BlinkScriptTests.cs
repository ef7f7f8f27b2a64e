/*
 * Checks that BlinkScript switches an image on and off every 0.2 s, and that removing it leaves
 * the image as it was at that moment. Widget builds a bare runtime with one image, and the stepper
 * moves time on.
 */
using Kestrune.Engine;
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class BlinkScriptTests
{
    static (Runtime, FrameStepper, Image) Widget(bool visible)
    {
        var rt = new Runtime();
        var image = rt.CreateObject("BoostBarEnd").AddComponent(new Image { Enabled = visible });
        return (rt, new FrameStepper(rt), image);
    }

    [Theory]
    // seconds after the blink starts, and whether the image shows then
    [InlineData(true, new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f }, new[] { true, false, true, false, true })]
    [InlineData(false, new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f }, new[] { false, false, true, false, true })]
    public void The_image_blinks_every_fifth_of_a_second_starting_with_its_own_state(bool startVisible, float[] at, bool[] shown)
    {
        var (rt, stepper, image) = Widget(startVisible);
        var blink = image.GameObject.AddComponent<BlinkScript>();
        stepper.Frames(1);
        Assert.True(blink.loop);

        // Timed from after the first frame, when the blink has started. The samples fall
        // mid-phase: 0.1 s shows the image's own state, 0.3 s hidden, 0.5 s shown, and so on.
        double start = rt.Time.ScaledTime;
        for (int i = 0; i < at.Length; i++)
        {
            stepper.Until(() => rt.Time.ScaledTime - start >= at[i]);
            Assert.Equal(shown[i], image.Enabled);
        }
    }

    [Fact]
    public void Removed_in_a_hidden_phase_it_leaves_the_image_hidden()
    {
        var (rt, stepper, image) = Widget(true);
        var blink = image.GameObject.AddComponent<BlinkScript>();
        stepper.Frames(1);
        // 0.3 s is inside the second phase, from 0.2 to 0.4 s, which is hidden.
        stepper.Seconds(0.3f);
        Assert.False(image.Enabled);

        rt.Destroy(blink);
        stepper.Seconds(2f);

        Assert.False(image.Enabled);
    }
}
