namespace Tangleleap.Foundation;

/// <summary>Fixed gameplay numbers.</summary>
public static class GameConst
{
    /// <summary>Power level of the weakest form.</summary>
    public const int LIFE_SMALL = 1;

    /// <summary>Power level after a mushroom.</summary>
    public const int LIFE_BIG = 2;

    /// <summary>Power level after a flower; this form shoots for free.</summary>
    public const int LIFE_POWER = 3;

    /// <summary>Gems one lucky spin costs; also the balance at which the menus light the spin badge.</summary>
    public const int GEM_SPIN = 150;

    /// <summary>Coins one shot costs while the character is not in its powered form (which shoots for free).</summary>
    public const int SHOT_PRICE = 30;

    /// <summary>Camera half-height in world units in normal play; backgrounds scale against it.</summary>
    public const float CAM_SIZE = 12.0f;

    /// <summary>Visible width in world units while the camera frames a boss arena.</summary>
    public const float BOSS_CAM_WIDTH = 36.0f;
}
