namespace Ragline.Engine.Prefs;

/// <summary>A backup of the save that the game offers to bring back, because the save itself was found damaged.</summary>
/// <param name="Path">The backup file.</param>
/// <param name="SavedAt">When the backup was written (local time).</param>
/// <param name="Why">What was wrong with the save, for the log and the notice.</param>
public sealed record PrefsBackupOffer(string Path, DateTime SavedAt, string Why);
