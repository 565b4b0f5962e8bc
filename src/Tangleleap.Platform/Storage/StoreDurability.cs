namespace Tangleleap.Platform.Storage;

/// <summary>When the values given to the setters of a <see cref="SqliteSettingsStore"/> reach the database file.</summary>
public enum StoreDurability
{
    /// <summary>
    /// Every setter commits its own transaction before it returns (WAL journal, synchronous=NORMAL).
    /// Once a setter has returned, killing the process (kill -9, a crash) loses nothing and corrupts nothing.
    /// A power cut or an OS crash can lose the writes since the last <see cref="ISettingsStore.Save"/>, but never
    /// corrupts the file. This is the default.
    /// </summary>
    PerWrite,

    /// <summary>
    /// Setters only change the in-memory copy; <see cref="SqliteSettingsStore.Commit"/> (the engine calls it once
    /// per frame) and <see cref="ISettingsStore.Save"/> write everything pending in one transaction. Everything
    /// written before the last commit survives a kill; values set after it are lost.
    /// </summary>
    Batched,
}
