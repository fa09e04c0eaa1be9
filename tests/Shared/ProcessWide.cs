namespace Ragline.Tests.Shared;

/// <summary>
/// The tests that touch what a process has only one of — the console streams, the log file, the window — run in this
/// collection: one at a time, after the others, which run side by side (each in a game of its own).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
