namespace Tidewire;

/// <summary>The tidewire command: play (default), simulate, and the level tools.</summary>
public static class Program
{
    public static int Main(string[] args) => Cli.Run(args);
}
