using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The simple traffic car. With <see cref="isDouble"/> true it draws its own speeds and, now and then,
/// blinks right and moves onto the middle lane; with it false it never leaves its lane and its speed
/// draws set the pace of the lane-changing cars that are children 0 and 1 of its parent (a convoy).
/// </summary>
public sealed class CarScript1 : Script, IBlinkingCar
{
    const float RightDriftYaw = 182f;
    /// <summary>The heading is taken in the very frame it is asked for.</summary>
    const float HeadingFactor = 1f;
    const float NearSideways = 3.2f;
    const float NearAhead = 6.5f;
    const float SameLaneSideways = 6.5f;
    const float SameLaneAhead = 1f;
    const float SpeedDrawInterval = 0.1f;
    /// <summary>The pause before the blinking is a whole number of seconds drawn over [0, 10): 0 to 9.</summary>
    const int PauseDrawEnd = 10;
    const float BlinkWait = 1.5f;

    public float leftPosition;
    public float rightPosition;
    /// <summary>The lane every move ends on.</summary>
    public float middlePosition;
    public GameObject RightIndicator = null!;
    /// <summary>Never blinks: the car only ever moves right.</summary>
    public GameObject LeftIndicator = null!;
    public float TrafficSpeed;
    /// <summary>True: changes lanes and draws its own speeds. False: keeps its lane and paces its convoy.</summary>
    public bool isDouble;

    internal bool blink;
    /// <summary>Nothing sets it: the car never moves left.</summary>
    internal bool moveLeft;
    internal bool moveRight;
    internal float position;
    internal int randomDirection;
    internal float[] trafficSpeeds = { 16f, 18f, 20f, 22f };

    // a lane-changing car starts its change again and again: the routines are reused
    RoutinePool<MoveToMiddle>? laneChanges;
    RoutinePool<IndicatorBlink>? blinks;
    IEnumerator<Wait>? speedDraws;

    protected override void OnLoad()
    {
        laneChanges = new RoutinePool<MoveToMiddle>(() => new MoveToMiddle(this));
        blinks = new RoutinePool<IndicatorBlink>(() => new IndicatorBlink(this));
        laneChanges.Prewarm(1);
        blinks.Prewarm(2);
        speedDraws = CheckCarEligible();
    }

    protected override void OnStart()
    {
        if (GameManager.Instance.isTutorial) return;
        if (isDouble) ChangeLane();
        StartRoutine(speedDraws ?? CheckCarEligible());
    }

    protected override void OnUpdate()
    {
        CarMotion.Drive(Transform, TrafficSpeed, Time.DeltaTime);
        if (moveRight)
        {
            var at = Transform.LocalPosition;
            if (at.X > position)
            {
                CarMotion.TurnTo(Transform, RightDriftYaw, HeadingFactor);
                return;
            }
            // reached, or already right of, the middle lane: onto it exactly, and look again
            Transform.LocalPosition = new Vector3(position, at.Y, at.Z);
            ChangeLane();
            return;
        }
        CarMotion.TurnTo(Transform, CarMotion.StraightYaw, HeadingFactor);
    }

    /// <summary>A lane change when nothing is near; a car blocked now does not try again later.</summary>
    internal void ChangeLane()
    {
        if (!isDouble) return;
        moveRight = false;
        blink = false;
        moveLeft = false;
        if (isCarNear() || AnotherCarOnSamelane()) return;
        StartRoutine(ChangeLaneAction());
    }

    /// <summary>A pause of 0 to 9 whole seconds, 1.5 s of right blinking, then the move to the middle lane.</summary>
    internal IEnumerator<Wait> ChangeLaneAction() => laneChanges?.Get() ?? new MoveToMiddle(this).Ready();

    /// <summary>There is no lane test: the car moves to the middle lane from wherever it is.</summary>
    internal bool CheckIfMoveable(float refPos) => true;

    /// <summary>Every 0.1 s for the car's whole life: a new speed when another car shares the lane.</summary>
    internal IEnumerator<Wait> CheckCarEligible()
    {
        while (true)
        {
            yield return Wait.For(SpeedDrawInterval);
            if (!AnotherCarOnSamelane()) continue;
            float drawn = trafficSpeeds[Runtime.Random.Range(0, trafficSpeeds.Length)];
            if (isDouble)
            {
                TrafficSpeed = drawn;
                continue;
            }
            // the convoy's pace: the lane-changing cars first under the parent take the speed
            var parent = GameObject.Parent;
            if (parent is null) continue;
            for (int i = 0; i < 2 && i < parent.ChildCount; i++)
                if (parent.GetChild(i).GetComponent<CarScript>() is { } member) member.TrafficSpeed = drawn;
        }
    }

    /// <summary>The lamps under <paramref name="parent"/> on 0.2 s, off 0.2 s, while <see cref="blink"/> holds.</summary>
    internal IEnumerator<Wait> BlinkLights(GameObject parent) => IndicatorBlink.For(blinks, this, parent);

    bool IBlinkingCar.Blinking => blink;

    /// <summary>A sibling inside the near window (signed differences, see <see cref="CarSiblings"/>).</summary>
    internal bool isCarNear() => CarSiblings.Any(GameObject, NearSideways, NearAhead);

    /// <summary>
    /// A sibling inside the same-lane window. The flag's role is the other way round from the
    /// lane-changing car: the car that changes lanes looks across as well, the convoy car at depth only.
    /// </summary>
    internal bool AnotherCarOnSamelane() =>
        CarSiblings.Any(GameObject, isDouble ? SameLaneSideways : CarSiblings.AnySideways, SameLaneAhead);

    /// <summary>Pause, blink right for 1.5 s, then set the move to the middle lane going.</summary>
    sealed class MoveToMiddle(CarScript1 car) : PooledRoutine
    {
        protected override bool Step(ref int state, out Wait wait)
        {
            wait = default;
            switch (state)
            {
                case 0:
                    car.randomDirection = 0;
                    wait = Wait.For(car.Runtime.Random.Range(0, PauseDrawEnd));
                    state = 1;
                    return true;
                case 1:
                    car.blink = true;
                    car.StartRoutine(car.BlinkLights(car.RightIndicator));
                    wait = Wait.For(BlinkWait);
                    state = 2;
                    return true;
                default:
                    car.position = car.middlePosition;
                    car.moveRight = true;
                    return false;
            }
        }
    }
}
