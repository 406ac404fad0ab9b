namespace Tidewire.Platform.Storage;

public enum PreferenceProblemKind
{
    /// <summary>The file was damaged: it was kept aside and what still read was kept.</summary>
    Recovered,

    /// <summary>Found at start: the store's place cannot take a save (a folder in its way, no write access).</summary>
    CannotWrite,

    /// <summary>A save did not reach the file; the values are still in memory and the store tries again.</summary>
    SaveFailed,
}

/// <summary>Something about the store the player should hear of, with the details for the log.</summary>
public sealed record PreferenceProblem(PreferenceProblemKind Kind, string Detail);
