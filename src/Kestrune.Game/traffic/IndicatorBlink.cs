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

    /// <summary>A blink of <paramref name="lamps"/>: from the car's pool once it has one (made at its load), else a new routine.</summary>
    public static IEnumerator<Wait> For(RoutinePool<IndicatorBlink>? pool, IBlinkingCar car, GameObject lamps)
    {
        if (pool is null) return new IndicatorBlink(car) { Lamps = lamps }.Ready();
        var routine = pool.Get();
        routine.Lamps = lamps;
        return routine;
    }

    protected override bool Step(ref int state, out Wait wait)
    {
        wait = Wait.For(LampPhase);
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
