using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Drives one traffic car: its own speed, lane keeping, lane changes with blinking indicators.</summary>
public sealed class CarScript : Script, IBlinkingCar
{
    const float StraightYaw = CarMotion.StraightYaw;
    /// <summary>Cars drift 2 degrees off the road axis to change lanes: below 180 towards the left lanes (larger x).</summary>
    const float LeftDriftYaw = 178f;
    const float RightDriftYaw = 182f;
    /// <summary>A pair's lane changer drifts 3 degrees to the right.</summary>
    const float PairDriftYaw = 183f;
    const float LaneTolerance = 0.1f;
    const float NearSideways = 3.2f;
    const float NearAhead = 6.5f;
    const float SameLaneSideways = 6.5f;
    const float SameLaneAhead = 1f;
    const float LaneTestDelay = 0.1f;
    const float PairTestDelay = 0.07f;
    const float SpeedDrawInterval = 0.1f;

    public float leftPosition;
    public float rightPosition;
    public float middlePosition;
    public GameObject RightIndicator = null!;
    public GameObject LeftIndicator = null!;
    public float TrafficSpeed;
    public bool isDouble;
    public float leftPositionD;
    public float RightPositionD;

    internal bool blink;
    internal bool moveLeft;
    internal bool moveRight;
    /// <summary>The pair move is under way; never cleared once set.</summary>
    internal bool moveRightD;
    const string MoveRightLine = "Move RIght is true Man:True";
    internal float position;
    internal float positionD;
    internal int randomDirection;
    /// <summary>The speed draw's table: every draw gives 20.</summary>
    internal float[] trafficSpeeds = { 20f, 20f, 20f, 20f };
    internal float blinkDelay = 1.5f;
    internal float changeSpeed = 1.5f;

    // lane changes and blinking come again and again in a car's life: their routines are reused
    RoutinePool<LaneChange>? laneChanges;
    RoutinePool<IndicatorBlink>? blinks;
    IEnumerator<Wait>? speedDraws, pairMove;

    protected override void OnLoad()
    {
        // made while the car is spawned, so its first frames and later changes allocate nothing
        laneChanges = new RoutinePool<LaneChange>(() => new LaneChange(this));
        blinks = new RoutinePool<IndicatorBlink>(() => new IndicatorBlink(this));
        laneChanges.Prewarm(1);
        // at most one blink a side, and one handing its lamps over for its last fifth of a second
        blinks.Prewarm(3);
        speedDraws = CheckCarEligible();
        pairMove = ChangeLaneAction1();
    }

    protected override void OnStart()
    {
        blinkDelay = 0.5f;
        // far above 1: the heading is taken in the very frame it is asked for
        changeSpeed = 120f;
        if (GameManager.Instance.isTutorial) return;
        if (isDouble) ChangeLane1();
        else ChangeLane();
        StartRoutine(speedDraws ?? CheckCarEligible());
    }

    protected override void OnUpdate()
    {
        if (moveRightD && Transform.LocalPosition.X > positionD) TurnTo(PairDriftYaw);

        CarMotion.Drive(Transform, TrafficSpeed, Time.DeltaTime);

        var at = Transform.LocalPosition;
        if (moveLeft)
        {
            if (at.X < position) TurnTo(LeftDriftYaw);
            else FinishLaneMove(at);
        }
        else if (moveRight)
        {
            if (at.X > position) TurnTo(RightDriftYaw);
            else FinishLaneMove(at);
        }
        else
        {
            TurnTo(StraightYaw);
        }
    }

    /// <summary>Snaps exactly onto the target lane and looks for the next change at once.</summary>
    void FinishLaneMove(Vector3 at)
    {
        Transform.LocalPosition = new Vector3(position, at.Y, at.Z);
        ChangeLane();
    }

    /// <summary>Turns to heading <paramref name="yaw"/>, keeping pitch and roll.</summary>
    void TurnTo(float yaw) => CarMotion.TurnTo(Transform, yaw, changeSpeed);

    /// <summary>Single car: a lane change if nothing is near; a car blocked now does not try again later.</summary>
    internal void ChangeLane()
    {
        if (isDouble) return;
        moveRight = false;
        blink = false;
        moveLeft = false;
        if (isCarNear() || AnotherCarOnSamelane()) return;
        StartRoutine(ChangeLaneAction());
    }

    /// <summary>Single car: a short look at the lane, the indicator, then the move (see <see cref="LaneChange"/>).</summary>
    internal IEnumerator<Wait> ChangeLaneAction() => laneChanges?.Get() ?? new LaneChange(this).Ready();

    /// <summary>Pair member: the pair move, with no look at the traffic around.</summary>
    internal void ChangeLane1()
    {
        if (!isDouble) return;
        moveRight = false;
        blink = false;
        moveLeft = false;
        StartRoutine(pairMove ?? ChangeLaneAction1());
        pairMove = null;
    }

    /// <summary>Every 0.1 s for the car's whole life: a new speed when another car shares the lane.</summary>
    internal IEnumerator<Wait> CheckCarEligible()
    {
        while (true)
        {
            yield return Wait.For(SpeedDrawInterval);
            if (!AnotherCarOnSamelane()) continue;
            float drawn = trafficSpeeds[Runtime.Random.Range(0, trafficSpeeds.Length)];
            if (!isDouble)
            {
                TrafficSpeed = drawn;
                continue;
            }
            // both members of a pair keep the same pace
            var pair = GameObject.Parent;
            if (pair is null) continue;
            for (int i = 0; i < 2 && i < pair.ChildCount; i++)
                if (pair.GetChild(i).GetComponent<CarScript>() is { } member) member.TrafficSpeed = drawn;
        }
    }

    /// <summary>Which way a single car goes after its look: outer lanes go to the middle, the middle to either side.</summary>
    bool ChooseLaneMove(out GameObject indicator, out float target, out bool toLeft)
    {
        if (CheckIfMoveable(leftPosition))
        {
            (indicator, target, toLeft) = (RightIndicator, middlePosition, false);
        }
        else if (CheckIfMoveable(rightPosition))
        {
            (indicator, target, toLeft) = (LeftIndicator, middlePosition, true);
        }
        else if (CheckIfMoveable(middlePosition))
        {
            randomDirection = Runtime.Random.Range(0, 2);
            if (randomDirection == 1) (indicator, target, toLeft) = (LeftIndicator, leftPosition, true);
            else (indicator, target, toLeft) = (RightIndicator, rightPosition, false);
        }
        else
        {
            // between lanes: no change
            (indicator, target, toLeft) = (RightIndicator, 0f, false);
            return false;
        }
        return true;
    }

    /// <summary>Wait 0.1 s, pick the way, blink for <see cref="blinkDelay"/>, then set the move going.</summary>
    sealed class LaneChange(CarScript car) : PooledRoutine
    {
        GameObject indicator = null!;
        float target;
        bool toLeft;

        protected override bool Step(ref int state, out Wait wait)
        {
            wait = default;
            switch (state)
            {
                case 0:
                    car.randomDirection = 0;
                    wait = Wait.For(LaneTestDelay);
                    state = 1;
                    return true;
                case 1:
                    if (!car.ChooseLaneMove(out indicator, out target, out toLeft)) return false;
                    car.blink = true;
                    car.StartRoutine(car.BlinkLights(indicator));
                    wait = Wait.For(car.blinkDelay);
                    state = 2;
                    return true;
                default:
                    car.position = target;
                    if (toLeft) car.moveLeft = true;
                    else car.moveRight = true;
                    return false;
            }
        }
    }

    /// <summary>Pair member: from the left pair position, blink right, then drift right.</summary>
    internal IEnumerator<Wait> ChangeLaneAction1()
    {
        randomDirection = 0;
        yield return Wait.For(PairTestDelay);
        if (!CheckIfMoveable1(leftPositionD)) yield break;

        blink = true;
        StartRoutine(BlinkLights1(RightIndicator));
        yield return Wait.For(blinkDelay);
        positionD = RightPositionD;
        moveRightD = true;
        // the flag was just set, so the line always reads True; a constant spares the string
        Runtime.Log.Write(MoveRightLine);
    }

    /// <summary>The lamps under <paramref name="parent"/> on 0.2 s, off 0.2 s, while <see cref="blink"/> holds; it ends with them off.</summary>
    internal IEnumerator<Wait> BlinkLights(GameObject parent) => IndicatorBlink.For(blinks, this, parent);

    bool IBlinkingCar.Blinking => blink;

    /// <summary>The pair move's blink: the same rhythm as <see cref="BlinkLights"/>.</summary>
    internal IEnumerator<Wait> BlinkLights1(GameObject parent) => BlinkLights(parent);

    /// <summary>Is the car's own local x strictly within 0.1 of <paramref name="refPos"/>?</summary>
    internal bool CheckIfMoveable(float refPos) => WithinLane(Transform.LocalPosition.X, refPos);

    /// <summary>The same test on the car's first child, in the car's own frame.</summary>
    internal bool CheckIfMoveable1(float refPos) =>
        GameObject.ChildCount > 0 && WithinLane(GameObject.GetChild(0).Transform.LocalPosition.X, refPos);

    static bool WithinLane(float x, float refPos) => refPos - LaneTolerance < x && x < refPos + LaneTolerance;

    /// <summary>A sibling inside the near window (signed differences, see <see cref="CarSiblings"/>).</summary>
    internal bool isCarNear() => CarSiblings.Any(GameObject, NearSideways, NearAhead);

    /// <summary>A sibling inside the same-lane window; a pair member looks at depth only.</summary>
    internal bool AnotherCarOnSamelane() =>
        CarSiblings.Any(GameObject, isDouble ? CarSiblings.AnySideways : SameLaneSideways, SameLaneAhead);
}
