namespace Tidewire.Platform.Tests.Audio;

/// <summary>
/// Tests that load songs share the loader's in-memory cache of the last few songs: run side by side,
/// one test's songs push another's out between two loads it expects to share one copy.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedSongCache
{
    public const string Name = "song memory cache";
}
