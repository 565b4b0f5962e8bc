using Tangleleap.Foundation;

namespace Tangleleap.Player;

// The level timer: ticks of 0.5 s of game time, so it stands still while a panel holds the time scale at 0.
public partial class PlayerController
{
    public void startTimer()
    {
        CancelInvoke(nameof(CountDown));
        InvokeRepeating(nameof(CountDown), TimerPeriod, TimerPeriod);
    }

    public void StopTimer() => CancelInvoke(nameof(CountDown));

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
            CancelInvoke(nameof(CountDown));
            StartDeath(addForce: true);
        }
    }
}
