/*
 * Holds the fixed wording that NotificationController.SetupNotification hands to SendMessage for
 * each delay; it draws an index below the array's current length, so texts can be added or removed
 * here alone, as long as one remains.
 */
namespace Tangleleap.Services;

/// <summary>The return reminders' title and texts.</summary>
public static class MessageManager
{
    /// <summary>
    /// Every reminder from SetupNotification carries this same title, whichever text is drawn. As a
    /// const it is compiled into its callers, so an assembly using it needs a rebuild after a
    /// change.
    /// </summary>
    public const string Title = "Tangleleap Vavuzor";

    /// <summary>The ten reminder texts; one is picked at random for each reminder.</summary>
    public static readonly string[] message =
    {
        "🌿 The jungle awaits! Return to Tangleleap and continue your quest!",
        "🐒 Ready for more thrills? Come back to Tangleleap now!",
        "🌴 Your adventure isn't over! Jump back into Tangleleap today!",
        "🍄 The jungle needs you! Return to Tangleleap and conquer new challenges!",
        "🦜 Explore the wild again! Head back to Tangleleap for endless fun!",
        "🌟 Adventure calls! Return to Tangleleap and uncover hidden secrets!",
        "🐾 The jungle is alive! Jump back into the action in Tangleleap!",
        "🌳 Your next adventure is waiting! Come back to Tangleleap now!",
        "🌺 Ready for a wild ride? Return to Tangleleap and explore new levels!",
        "🦎 The jungle isn\u2019t the same without you! Join the fun in Tangleleap again!",
    };
}
