using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Owns the world speed and carries the camera rig (camera and bike) forward at it.</summary>
public sealed class CameraMovement : Script
{
    /// <summary>The world speed at every start of the ride.</summary>
    public const float StartSpeed = 25f;
    /// <summary>Every this many units the rig and all the traffic go back together; scenery repeats with a period dividing it.</summary>
    public const float WrapLength = 2348f;
    /// <summary>Seconds between speed steps.</summary>
    public const float SpeedStepInterval = 15f;
    const float SpeedStep = 5f;
    const float MeterStep = 20f;
    const float BoostMeterIncrement = 20f;
    const float BoostFireSize = 0.3f;
    const float CameraAspect = 0.625f;
    static readonly Vector3 CrashPose = new(0f, 180f, 70f);

    /// <summary>The world's forward speed in units per second.</summary>
    public static float Speed = StartSpeed;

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

    ParticleEmitter? fire1, fire2, fire3, fire4;
    Text? meterText;
    // the speedometer text is rebuilt only when the number changes, so a frame allocates nothing
    float shownMeterSpeed = float.NaN;

    GameObject[] Bikes => new[] { Bike1, Bike2, Bike3, Bike4, Bike5, Bike6 };

    protected override void OnLoad()
    {
        totalSpeedIncremet = 20f;
        meterSpeed = 60f;
        Speed = StartSpeed;

        int chosen = Runtime.Preferences.GetInt(PreferenceKeys.CurrentBikeIndex);
        if (chosen is >= 1 and <= 6)
        {
            var bikes = Bikes;
            for (int i = 0; i < bikes.Length; i++) bikes[i]?.SetActive(i == chosen - 1);
        }

        // the tutorial switches the spawner on itself when its guide reaches the traffic
        if (GameManager.Instance.isTutorial && Traffic?.GetComponent<TrafficScript>() is { } spawner)
            spawner.Enabled = false;
    }

    protected override void OnStart()
    {
        if (Runtime.MainCamera is { } camera) camera.Aspect = CameraAspect;
        Runtime.Platform.KeepScreenAwake();

        foreach (var model in Bikes)
        {
            if (model is { ActiveInHierarchy: true })
            {
                bike = model;
                break;
            }
        }

        if (bike is { ChildCount: >= 2 })
        {
            // the two exhaust fires are the model's last two children
            fireParticle1 = bike.GetChild(bike.ChildCount - 1);
            fireParticle2 = bike.GetChild(bike.ChildCount - 2);
        }
        // models 5 and 6 carry a second flame inside each exhaust fire
        if (IsActive(Bike5)) FindInnerFires();
        if (IsActive(Bike6)) FindInnerFires();

        fire1 = fireParticle1?.GetComponent<ParticleEmitter>();
        fire2 = fireParticle2?.GetComponent<ParticleEmitter>();
        fire3 = fireParticle3?.GetComponent<ParticleEmitter>();
        fire4 = fireParticle4?.GetComponent<ParticleEmitter>();
        meterText = MeterSpeedText?.GetComponent<Text>();

        InvokeRepeating(IncrementSpeed, SpeedStepInterval, SpeedStepInterval);
    }

    void FindInnerFires()
    {
        if (fireParticle1 is { ChildCount: > 0 }) fireParticle3 = fireParticle1.GetChild(fireParticle1.ChildCount - 1);
        if (fireParticle2 is { ChildCount: > 0 }) fireParticle4 = fireParticle2.GetChild(fireParticle2.ChildCount - 1);
    }

    static bool IsActive(GameObject? model) => model is { ActiveInHierarchy: true };

    protected override void OnUpdate()
    {
        var rig = Transform.LocalPosition;
        if (rig.Z <= -WrapLength)
        {
            ChangeTrafficPositions();
            Transform.LocalPosition = new Vector3(rig.X, rig.Y, 0f);
        }

        if (mouseDown)
        {
            SetFireSize(BoostFireSize);
            meterGoingUp();
        }
        else if (mouseUp)
        {
            SetFireSize(0f);
            meterGoingDown();
        }

        Transform.Translate(new Vector3(0f, 0f, -Speed * Time.DeltaTime));
        ShowSpeedOnMeter();
    }

    void SetFireSize(float size)
    {
        if (fire1 is not null) fire1.StartSize = size;
        if (fire2 is not null) fire2.StartSize = size;
        if (IsActive(Bike5) || IsActive(Bike6))
        {
            if (fire3 is not null) fire3.StartSize = size;
            if (fire4 is not null) fire4.StartSize = size;
        }
    }

    public void EnableMouseDown()
    {
        mouseDown = true;
        mouseUp = false;
        Speed += totalSpeedIncremet;
        meterSpeed += BoostMeterIncrement;
    }

    public void EnableMouseUp()
    {
        mouseDown = false;
        mouseUp = true;
        Speed -= totalSpeedIncremet;
        meterSpeed -= BoostMeterIncrement;
    }

    /// <summary>One speed step, with the prompt popping up for a second.</summary>
    public void IncrementSpeed()
    {
        Speed += SpeedStep;
        meterSpeed += MeterStep;
        if (SpeedIncreasePrompt is null) return;
        Runtime.Tweens.ScaleXY(SpeedIncreasePrompt, 1f, 1f, Pace.Over(0.5f), Ease.EaseOutBounce);
        Runtime.Tweens.ScaleXY(SpeedIncreasePrompt, 0f, 0f, Pace.Over(0.5f), Ease.EaseInBack, delay: 1.5f);
    }

    /// <summary>The model in use tips over on its side; one part shows, another hides.</summary>
    public void PlayCrashAnimation()
    {
        if (bike is null) return;
        bike.Transform.LocalEulerAngles = CrashPose;
        ShowCrashParts(crashed: true);
    }

    /// <summary>
    /// The model's crash parts: third from its end the rider down, shown at the crash; fourth from
    /// its end the riding one, hidden then. Before the crash the other way round.
    /// </summary>
    public void ShowCrashParts(bool crashed)
    {
        if (bike is null) return;
        int n = bike.ChildCount;
        if (n >= 3) bike.GetChild(n - 3).SetActive(crashed);
        if (n >= 4) bike.GetChild(n - 4).SetActive(!crashed);
    }

    /// <summary>The traffic part of the world wrap, called just before the rig goes back to z 0.</summary>
    public void ChangeTrafficPositions()
    {
        if (Traffic is null) return;
        // Everything under the traffic goes back with the rig, ahead of it, level with it or behind it,
        // so the road keeps its shape: a car just behind the camera, or a pair whose root the rider has
        // passed while its cars are still ahead, stays where the rider saw it. Emptied roots of fixed
        // pairs stay behind the rider for good and never come round in front again.
        for (int i = 0; i < Traffic.ChildCount; i++)
        {
            var t = Traffic.GetChild(i).Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, p.Z + WrapLength);
        }
    }

    public void ShowSpeedOnMeter()
    {
        if (meterText is null || meterSpeed.Equals(shownMeterSpeed)) return;
        shownMeterSpeed = meterSpeed;
        // the meter moves in whole steps: a number, so a speed step makes no new string
        if (meterSpeed == MathF.Floor(meterSpeed) && MathF.Abs(meterSpeed) < 1e9f) meterText.SetNumber((int)meterSpeed);
        else meterText.Content = meterSpeed.ToString(CultureInfo.InvariantCulture);
    }

    public void meterGoingUp()
    {
        if (meterNeedle is not null) Runtime.Tweens.AngleZ(meterNeedle, -80f, Pace.AtSpeed(300f), Ease.Linear);
    }

    public void meterGoingDown()
    {
        if (meterNeedle is not null) Runtime.Tweens.AngleZ(meterNeedle, 90f, Pace.AtSpeed(400f), Ease.Linear);
    }
}
