using Kestrune.Engine;

namespace Kestrune.Desktop.Ads;

/// <summary>
/// A full-window ad on screen, timed on the host's clock. An interstitial's close control wakes
/// after a countdown; a rewarded video can be closed at any time and pays only once it has played
/// to its end.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Summed frame times fall a hair short: 120 frames of 1/60 s make two seconds.</summary>
    public const float ClockSlack = 1e-4f;

    public AdOverlay(Ad ad, float seconds, bool isTest)
    {
        Ad = ad;
        Seconds = seconds;
        IsTest = isTest;
    }

    public Ad Ad { get; }
    public bool IsVideo => Ad.Format == AdFormat.Rewarded;
    /// <summary>The interstitial's countdown, or the video's length.</summary>
    public float Seconds { get; }
    public bool IsTest { get; }
    public float Elapsed { get; private set; }

    /// <summary>0..1 of the countdown or the video.</summary>
    public float Progress => Seconds <= 0f ? 1f : Math.Clamp(Elapsed / Seconds, 0f, 1f);
    public float SecondsLeft => MathF.Max(0f, Seconds - Elapsed);
    public bool Finished => Elapsed >= Seconds - ClockSlack;
    public bool CanClose => IsVideo || Finished;

    /// <summary>Moves the clock on; true in the step where a video reaches its end.</summary>
    public bool Advance(float seconds)
    {
        bool before = Finished;
        Elapsed += MathF.Max(0f, seconds);
        return IsVideo && !before && Finished;
    }
}
