using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>A traffic car whose indicator lamps blink while its flag holds.</summary>
interface IBlinkingCar
{
    bool Blinking { get; }
}

/// <summary>
/// One blinking indicator: every lamp under <see cref="Lamps"/> on for 0.2 s, off for 0.2 s. The car's
/// flag is tested before each on-phase, so the routine ends with the lamps off.
/// </summary>
sealed class IndicatorBlink(IBlinkingCar car) : PooledRoutine
{
    const float LampPhase = 0.2f;

    public GameObject Lamps = null!;
    bool handedOver;

    /// <summary>
    /// A blink of <paramref name="lamps"/>: from the car's pool once it has one (made at its load), else a
    /// new routine. A blink still running on the same lamps from the car's last lane change hands them
    /// over and ends at its next step without touching them: two blinks on one pair of lamps, out of step,
    /// would flash them at twice the pace, and each left over would grow the pool in the middle of a ride.
    /// </summary>
    public static IEnumerator<Wait> For(RoutinePool<IndicatorBlink>? pool, IBlinkingCar car, GameObject lamps)
    {
        if (pool is null) return new IndicatorBlink(car) { Lamps = lamps }.Ready();
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].IsFinished && pool[i].Lamps == lamps) pool[i].handedOver = true;
        var routine = pool.Get();
        routine.Lamps = lamps;
        routine.handedOver = false;
        return routine;
    }

    protected override bool Step(ref int state, out Wait wait)
    {
        wait = Wait.For(LampPhase);
        if (handedOver) return false;
        if (state == 0)
        {
            if (!car.Blinking) return false;
            SwitchLamps(Lamps, true);
            state = 1;
        }
        else
        {
            SwitchLamps(Lamps, false);
            state = 0;
        }
        return true;
    }

    static void SwitchLamps(GameObject parent, bool on)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GetComponent<LightSource>() is { } lamp) lamp.On = on;
    }
}
