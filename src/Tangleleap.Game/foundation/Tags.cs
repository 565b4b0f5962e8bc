namespace Tangleleap.Foundation;

/// <summary>
/// The exact tag strings the level's objects carry; contacts are told apart by them. The one place they are written:
/// templates set them, contacts compare them, and the map kinds (<c>World.MapKinds</c>) say which kind carries which.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string PlayerFeet = "PlayerFeet";
    public const string PlayerHead = "PlayerHead";
    public const string Physics = "Physics";
    public const string Enemy = "Enemy";
    public const string EnemyObstacle = "EnemyObstacle";
    public const string BlockTrigger = "BlockTrigger";
    public const string Bullet = "Bullet";
    public const string Trap = "Trap";
    public const string Coin = "Coin";
    public const string Diamond = "Diamond";
    public const string Mushroom = "Mushroom";
    public const string Shield = "Shield";
    public const string Checkpoint = "Checkpoint";
    public const string BonusEnter = "BonusEnter";
    public const string BonusExit = "BonusExit";
    public const string BonusCloudsExit = "BonusCloudsExit";
    public const string BonusBaloon = "BonusBaloon";
    public const string FinishFlag = "FinishFlag";
    public const string MainCamera = "MainCamera";

    /// <summary>Names of objects the flag sequence finds in the level.</summary>
    public const string FinishScoreTextName = "FinishScoreText";
    public const string WavingFlagName = "WavingFlag";
}
