namespace Tidewire.Runner.Simulation;

/// <summary>`tidewire simulate`: prints the report on standard output, problems on standard error.</summary>
public static class SimulateCommand
{
    public static int Run(IReadOnlyList<string> args)
    {
        SimulateOptions options;
        try
        {
            options = SimulateOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"simulate: {ex.Message}\n{SimulateOptions.Usage}");
            return 2;
        }

        // The report carries every error; keep the console for the report itself.
        Platform.Hosting.Log.ConsoleLevel = Platform.Hosting.LogLevel.Exception + 1;
        try
        {
            var report = new Simulator(options).Run();
            Console.WriteLine(report.ToJson());
            return report.Errors.Count == 0 ? 0 : 1;
        }
        catch (Exception ex) when (ex is IOException or FormatException or ArgumentException or InvalidDataException or UnauthorizedAccessException or Platform.Scenes.SceneLoadException)
        {
            Console.Error.WriteLine($"simulate: {ex.Message}");
            return 2;
        }
    }
}
