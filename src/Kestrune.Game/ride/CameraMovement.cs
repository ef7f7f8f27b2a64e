using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Owns the world speed and carries the camera rig (camera and bike) forward at it.</summary>
public sealed class CameraMovement : Script
{
    /// <summary>The world's forward speed in units per second.</summary>
    public static float Speed = 25f;

    public GameObject Traffic = null!;
    public GameObject Bike1 = null!, Bike2 = null!, Bike3 = null!, Bike4 = null!, Bike5 = null!, Bike6 = null!;
    public GameObject SpeedIncreasePrompt = null!;
    public GameObject MeterSpeedText = null!;
    public GameObject meterNeedle = null!;
    public float totalSpeedIncremet = 20f;
    public float meterSpeed = 60f;
    public GameObject? bike;
    public GameObject? fireParticle1, fireParticle2, fireParticle3, fireParticle4;
    public bool mouseDown;
    public bool mouseUp;

    public void EnableMouseDown() { }
    public void EnableMouseUp() { }
    public void IncrementSpeed() { }
    public void PlayCrashAnimation() { }
    public void ChangeTrafficPositions() { }
    public void ShowSpeedOnMeter() { }
    public void meterGoingUp() { }
    public void meterGoingDown() { }
}
