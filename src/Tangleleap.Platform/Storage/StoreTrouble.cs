namespace Tangleleap.Platform.Storage;

/// <summary>Whether the settings store can keep what the game writes, as the player should be told.</summary>
public enum StoreTrouble
{
    /// <summary>Every value written so far is in the file (or the store is in memory on purpose).</summary>
    None,

    /// <summary>
    /// The data folder or the file refuses writes (read-only place, a folder that cannot be made, a file that cannot
    /// be opened for writing): what was saved before is read, changes live in memory for the run and are retried.
    /// </summary>
    CannotSave,

    /// <summary>The disk is full: the changes that could not be written are kept in memory and retried.</summary>
    DiskFull,
}

/// <summary>The texts a player sees about the store's trouble.</summary>
public static class StoreTroubleText
{
    public const string CannotSave = "Progress cannot be saved: the game cannot write to its data folder.";
    public const string DiskFull = "The disk is full: progress will be saved as soon as some space is freed.";

    /// <summary>The on-screen text for <paramref name="trouble"/>; empty when there is none.</summary>
    public static string For(StoreTrouble trouble) => trouble switch
    {
        StoreTrouble.CannotSave => CannotSave,
        StoreTrouble.DiskFull => DiskFull,
        _ => "",
    };
}
