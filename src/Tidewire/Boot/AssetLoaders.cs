namespace Tidewire.Boot;

/// <summary>Teaches the asset store the file kinds the game ships beyond scenes, templates and text.</summary>
internal static class AssetLoaders
{
    public static void Register()
    {
    }
}
