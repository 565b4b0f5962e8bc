using Tangleleap.Foundation;

namespace Tangleleap.Player;

// The level timer: ticks of 0.5 s of game time, so it stands still while a panel holds the time scale at 0.
public partial class PlayerController
{
    public void startTimer()
    {
        CancelInvoke(nameof(CountDown));
        InvokeRepeating(nameof(CountDown), TimerPeriod, TimerPeriod);
        timerRunning = true;
    }

    public void StopTimer()
    {
        CancelInvoke(nameof(CountDown));
        timerRunning = false;
    }

    /// <summary>Whether the level timer runs (from the start of play to a death or the level's end).</summary>
    public bool timerRunning { get; private set; }

    /// <summary>
    /// The level's own play time in seconds: game time on the physics step while the level timer runs, over every
    /// life of this visit. The best times are made of it.
    /// </summary>
    public double playTime { get; private set; }

    private void TickPlayTime()
    {
        if (timerRunning && !levelFinished) playTime += Engine.Time.FixedDeltaTime;
    }

    /// <summary>One tick: the time shown drops by one; the tick after 0 was shown ends the run.</summary>
    public void CountDown()
    {
        if (time > 0)
        {
            if (time == StaticStrings.PlayHurryUpSoundWhenTime)
            {
                Menus?.ShowHurryUpText();
                Music?.PlayRunningTimeSound();
            }
            time--;
            Menus?.UpdateTimeText(time);
        }
        else if (time == 0)
        {
            StopTimer();
            StartDeath(addForce: true);
        }
    }
}
