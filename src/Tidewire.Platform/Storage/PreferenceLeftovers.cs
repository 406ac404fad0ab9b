namespace Tidewire.Platform.Storage;

/// <summary>A temporary save file that is whole: where it is, when it was written and what it holds.</summary>
sealed record Leftover(string Path, DateTime Time, Dictionary<string, object> Values);

/// <summary>Every leftover temporary file of a store, and the whole ones among them, oldest first.</summary>
sealed record Leftovers(IReadOnlyList<string> All, IReadOnlyList<Leftover> Whole)
{
    public static readonly Leftovers None = new([], []);

    public bool Any => All.Count > 0;
}
