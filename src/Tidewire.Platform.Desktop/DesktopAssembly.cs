namespace Tidewire.Platform.Desktop;

/// <summary>Marks the desktop backend's assembly.</summary>
public static class DesktopAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(DesktopAssembly).Assembly;
}
