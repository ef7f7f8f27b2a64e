using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Switches the image on its object off and on every 0.2 s while attached.</summary>
public sealed class BlinkScript : Script
{
    /// <summary>Seconds of each visible and each hidden phase.</summary>
    public const float Phase = 0.2f;

    /// <summary>Keep blinking; the blinking ends with the script.</summary>
    public bool loop;

    protected override void OnStart() => StartRoutine(BlinkInLoop());

    /// <summary>Visible, hidden, visible, ... 0.2 s each, starting with a visible phase.</summary>
    public IEnumerator<Wait> BlinkInLoop()
    {
        loop = true;
        var image = GameObject.GetComponent<Image>();
        while (loop)
        {
            yield return Wait.For(Phase);
            if (image is not null) image.Enabled = false;
            yield return Wait.For(Phase);
            if (image is not null) image.Enabled = true;
        }
    }
}
