using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Turns the sideways tilt into the bike's sideways move and its turn and roll; receives the bike's contacts.</summary>
public sealed class BikeControls : Script
{
    /// <summary>The sideways move factor every physics step starts from.</summary>
    public const float BaseSpeed = 10f;
    /// <summary>At this time scale or below (pause, game over) the bike neither turns nor gathers speed.</summary>
    const float FrozenTimeScale = 0.1f;
    const float DeadZone = 0.1f;
    const float StraightenFactor = 0.2f;

    public Rigidbody? rb;
    public Vector3 Movement;
    public float speed = BaseSpeed;

    protected override void OnStart()
    {
        rb = GameObject.GetComponent<Rigidbody>();
        speed = BaseSpeed;
    }

    protected override void OnUpdate() => Steer(Runtime.Input.AccelerationX);

    /// <summary>One frame's steering from the tilt reading <paramref name="a"/> (in g).</summary>
    internal void Steer(float a)
    {
        Movement = new Vector3(a, 0f, 0f);
        if (Time.Scale <= FrozenTimeScale) return;

        if (a >= -DeadZone && a <= DeadZone)
        {
            TurnTowards(SteeringBands.Upright, StraightenFactor);
            return;
        }

        if (!SteeringBands.TryFind(a, out var band)) return;
        // rolling deeper is for the faster world only
        TurnTowards(CameraMovement.Speed > CameraMovement.StartSpeed ? band.FastTarget : band.SlowTarget, MathF.Abs(a));
        speed += band.Increment;
    }

    void TurnTowards(Quaternion target, float factor) =>
        Transform.WorldRotation = Rotation.Slerp(Transform.WorldRotation, target, factor);

    protected override void OnPhysicsStep()
    {
        rb?.MovePosition(Transform.Position + (-Movement) * Time.DeltaTime * speed);
        speed = BaseSpeed;
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.GameObject.Tag == Tags.Car && GameScene.Instance is { IsAlive: true } run) run.GameOver();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != Tags.Walls) return;
        if (ScoreManager.Instance is { IsAlive: true, isGameOver: true }) return;
        if (GameScene.Instance is { IsAlive: true } run) run.GameOver();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == Tags.Warning && ScoreManager.Instance is { IsAlive: true } score) score.ShowScareFace();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == Tags.Warning && ScoreManager.Instance is { IsAlive: true } score) score.HideScareFace();
    }
}
