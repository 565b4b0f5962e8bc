using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Progression;
using Tangleleap.World;

namespace Tangleleap.Player;

// Throwing bullets: the fire control's press, its price below the powered form and the cool-down.
public partial class PlayerController
{
    /// <summary>Where a bullet appears, from the character's position, whichever way the character faces.</summary>
    public static readonly Vector2 ShotOffset = new(0.71f, 1.4f);

    /// <summary>Seconds left before the next shot may leave (counted down every frame while play runs).</summary>
    public float ShotCoolDown => timeOutShot;

    /// <summary>
    /// Fires, once per press of the fire control (its release sets <see cref="canShotNow"/> again) and at most once
    /// every <see cref="timeShot"/> seconds, only while the character may act. Without free shooting
    /// (<see cref="canShot"/>, the powered form) a shot costs <see cref="GameConst.SHOT_PRICE"/> coins; with fewer
    /// the coins text flashes and nothing else happens.
    /// </summary>
    public void Shot()
    {
        if (!canShotNow || timeOutShot > 0f || !CanAct) return;
        // A character built without its bullet takes no coins for a shot it cannot throw.
        if (bulletTemplate is not { } bullet) return;
        if (!canShot && !PayForShot()) return;
        Music?.PlayShotSound();
        canShotNow = false;
        ThrowBullet(bullet);
        timeOutShot = timeShot;
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.THROW_BOMB, 1);
    }

    // Takes the shot's price through the HUD's coin balance and writes it to the store at once; false when the
    // balance is short (the coins text flashes).
    private bool PayForShot()
    {
        var gm = Manager;
        const int price = GameConst.SHOT_PRICE;
        if (gm.coins < price)
        {
            Menus?.ShowNotEnoughCoin();
            return false;
        }
        if (Menus is { } menus) menus.UpdateCoinsText(-price, false);
        else gm.coins -= price;
        DataManager.SetInt(StaticStrings.PrefsCoins, gm.coins);
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.SPEND_COIN, price);
        AchievementCounter.Instance.SaveAchievementData();
        MissionCounter.Instance.AddMission(MISSION.SPEND_COIN, price);
        MissionCounter.Instance.SaveData();
        return true;
    }

    // A bullet from the pool, flying the way the character faces, with the look of the weapon chosen in the shop.
    private void ThrowBullet(Template bullet)
    {
        var p = Transform.Position;
        var go = SimplePool.Spawn(bullet, new Vector3(p.X + ShotOffset.X, p.Y + ShotOffset.Y, 0f));
        go.GetComponent<BulletController>()?.Launch(isFlipped(), DataManager.CurrentWeapon);
    }
}
