namespace Tidewire.Platform.Storage;

/// <summary>The per-device key-value store of player choices and progress.</summary>
public sealed class PreferenceStore
{
    internal void SaveIfDirty()
    {
    }
}
