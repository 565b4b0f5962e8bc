using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Progression;

/// <summary>What a physics step of the wheel ended with.</summary>
public enum WheelStep
{
    /// <summary>Not spinning.</summary>
    Idle,
    /// <summary>Still turning.</summary>
    Turning,
    /// <summary>Came to rest on the target sector in this step (reported once per spin).</summary>
    Landed,
}

/// <summary>
/// The lucky wheel's motion on the physics step: run-up from the start speed to the cruise speed for 3 or 4 seconds,
/// cruise to the point 80 degrees before the target, braking over at most 2 seconds, and when the braking does not end
/// on the target a 0.2-second turn along the shortest way onto it. The wheel turns clockwise (its angle falls).
/// </summary>
/// <remarks>Braking from speed v to 0 over 2 seconds covers v degrees, so a cruise speed of 80 + 360·k degrees per second
/// ends on the target without the final turn.</remarks>
public sealed class WheelMotion
{
    public const float SectorAngle = 360f / LuckySpinData.Sectors;
    public const float BrakeTime = 2f, FinalTurnTime = 0.2f, LeadAngle = 80f;
    /// <summary>The shortest run-up, in seconds (the run-up lasts 3 or 4).</summary>
    public const int ShortestRunUp = 3, LongestRunUp = 4;
    public const float MaxSpeedLimit = 3600f;
    /// <summary>Below this speed and within <see cref="StopWindow"/> degrees of the target the braking stops there.</summary>
    public const float StopSpeed = 10f, StopWindow = 1f;

    public readonly float angleAcceleration, minSpeed, maxSpeed;

    /// <summary>The wheel's angle about its axis, degrees in [0, 360).</summary>
    public float angle;
    public bool isSpin;
    public int indexStop;
    public float angleStop, angleSpeed, timeMove, timeStop, timeMoveToTarget, angleDescreaseAcceleration;

    private bool _finalTurn;
    private float _turnFrom, _turnBy, _turnTime;

    public WheelMotion(float angleAcceleration, float minSpeed, float maxSpeed)
    {
        this.angleAcceleration = angleAcceleration;
        this.minSpeed = minSpeed;
        this.maxSpeed = maxSpeed;
    }

    /// <summary>Whether the wheel is moving (spinning or making its final turn).</summary>
    public bool Moving => isSpin || _finalTurn;

    /// <summary>Starts a spin towards sector <paramref name="target"/> with a run-up of <paramref name="runUpSeconds"/>.</summary>
    public void Start(int target, int runUpSeconds)
    {
        isSpin = true;
        _finalTurn = false;
        angleSpeed = minSpeed;
        timeMove = runUpSeconds;
        timeStop = BrakeTime;
        indexStop = target;
        angleDescreaseAcceleration = 0f;
        angleStop = target * SectorAngle;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public WheelStep Step(float dt)
    {
        if (_finalTurn) return FinalTurn(dt);
        if (!isSpin) return WheelStep.Idle;
        if (timeMove > 0f)
        {
            timeMove -= dt;
            if (angleSpeed < maxSpeed) angleSpeed += angleAcceleration * dt;
            if (angleSpeed > maxSpeed) angleSpeed = maxSpeed;
        }
        else
        {
            if (angleDescreaseAcceleration == 0f)
            {
                angleDescreaseAcceleration = angleSpeed / BrakeTime;
                float z = angle;
                timeMoveToTarget = (z < angleStop + LeadAngle ? z + 360f - LeadAngle - angleStop : z - LeadAngle - angleStop) / maxSpeed;
            }
            if (timeMoveToTarget > 0f) timeMoveToTarget -= dt;
            else if (timeStop > 0f)
            {
                if (angleSpeed < StopSpeed && MathF.Abs(Difference(angle, angleStop)) < StopWindow)
                {
                    timeStop = 0f;
                    isSpin = false;
                    // Rests exactly on the sector, not a fraction of a degree beside it.
                    angle = Normalize(angleStop);
                    return WheelStep.Landed;
                }
                timeStop -= dt;
                angleSpeed = MathF.Max(0f, angleSpeed - angleDescreaseAcceleration * dt);
            }
            else
            {
                isSpin = false;
                _finalTurn = true;
                _turnFrom = angle;
                _turnBy = Difference(angleStop, angle);
                _turnTime = 0f;
                return WheelStep.Turning;
            }
        }
        angle = Normalize(angle - angleSpeed * dt);
        return WheelStep.Turning;
    }

    private WheelStep FinalTurn(float dt)
    {
        _turnTime += dt;
        if (_turnTime >= FinalTurnTime - 1e-5f)
        {
            _finalTurn = false;
            angle = Normalize(angleStop);
            return WheelStep.Landed;
        }
        angle = Normalize(_turnFrom + _turnBy * (_turnTime / FinalTurnTime));
        return WheelStep.Turning;
    }

    /// <summary>Degrees into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    public static float Difference(float to, float from)
    {
        float d = Normalize(to - from);
        return d > 180f ? d - 360f : d;
    }
}

/// <summary>The wheel's draw from the seeded random source.</summary>
public static class WheelDraw
{
    /// <summary>Sectors the first spin of an install lands on.</summary>
    public static readonly int[] FirstSpinSectors = { 1, 3, 5 };

    /// <summary>The draw list: each sector's index as many times as its weight.</summary>
    public static List<int> BuildList(IReadOnlyList<int> rates)
    {
        var list = new List<int>();
        for (int i = 0; i < rates.Count; i++)
            for (int n = 0; n < rates[i]; n++) list.Add(i);
        return list;
    }

    /// <summary>
    /// The target of a spin: the first spin ever (<paramref name="numberSpin"/> 1) lands on sector 1, 3 or 5; later
    /// spins take the first entry of the shuffled draw list.
    /// </summary>
    public static int Target(int numberSpin, List<int> listData)
    {
        if (numberSpin == 1) return 2 * Rand.Range(1, 4) - 1;
        GameUtils.Shuffle(listData);
        return listData[0];
    }

    /// <summary>Seconds of the run-up: 3 or 4.</summary>
    public static int RunUp() => Rand.Range(WheelMotion.ShortestRunUp, WheelMotion.LongestRunUp + 1);
}
