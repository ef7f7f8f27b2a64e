using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The ride's sound beyond the engine's two loops: their pitch and loudness follow the world speed
/// (boosting adds its 20 to it, so the note jumps while boost is held); wind that grows with speed;
/// a whoosh when a car comes close (the rider's scared face shows); a chime at each speed step. The
/// engine loops are still started and stopped by the score script; this only shades them. The sound
/// switch silences all of it, as it does the engine. Nothing here allocates.
/// </summary>
public sealed class RideSound : Script
{
    /// <summary>World speed at which the engine and the wind reach their top note and loudness.</summary>
    public const float TopSpeed = 175f;
    const float IdleLowPitch = 0.85f, IdleHighPitch = 1.7f;
    const float RideLowPitch = 0.9f, RideHighPitch = 1.6f;
    const float EngineLowGain = 0.55f;
    const float WindLowGain = 0.12f, WindHighGain = 0.75f, WindLowPitch = 0.8f, WindHighPitch = 1.3f;

    public AudioSource idle = null!, ride = null!, wind = null!, whoosh = null!, chime = null!;
    public CameraMovement movement = null!;
    public ScoreManager score = null!;

    float lastBaseSpeed = float.NaN;
    bool wasScared;
    Image? scaredFace;

    protected override void OnStart() => scaredFace = score.ScaredFace.GetComponent<Image>();

    /// <summary>0 at the start speed, 1 at <see cref="TopSpeed"/> and above.</summary>
    public static float SpeedShare(float speed) =>
        Math.Clamp((speed - CameraMovement.StartSpeed) / (TopSpeed - CameraMovement.StartSpeed), 0f, 1f);

    protected override void OnUpdate()
    {
        int status = Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus);
        if (status is 0 or 1)
        {
            float on = status;
            wind.Volume = on;
            whoosh.Volume = on;
            chime.Volume = on;
        }

        float speed = CameraMovement.Speed;
        float share = SpeedShare(speed);
        idle.Pitch = Lerp(IdleLowPitch, IdleHighPitch, share);
        ride.Pitch = Lerp(RideLowPitch, RideHighPitch, share);
        float engineGain = Lerp(EngineLowGain, 1f, share);
        idle.Gain = engineGain;
        ride.Gain = engineGain;

        bool riding = !score.isGamePause && !score.isGameOver;
        if (riding)
        {
            wind.Gain = Lerp(WindLowGain, WindHighGain, share);
            wind.Pitch = Lerp(WindLowPitch, WindHighPitch, share);
            if (!wind.IsPlaying) wind.Play();
        }
        else if (wind.IsPlaying) wind.Stop();

        // the speed without the boost's share: it only ever goes up, by one step at a time
        float baseSpeed = movement.mouseDown ? speed - movement.totalSpeedIncremet : speed;
        if (riding && baseSpeed > lastBaseSpeed) chime.Play();
        lastBaseSpeed = baseSpeed;

        bool scared = scaredFace is { Enabled: true };
        if (riding && scared && !wasScared) whoosh.Play();
        wasScared = scared;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
