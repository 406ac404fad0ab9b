using Tidewire.Runner.Commands;

namespace Tidewire.Runner.Simulation;

/// <summary>`tidewire simulate`: prints the report on standard output, problems on standard error.</summary>
public static class SimulateCommand
{
    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(SimulateOptions.Usage);
        }

        SimulateOptions options;
        try
        {
            options = SimulateOptions.Parse(args);
            if (options.InputFile is not null)
            {
                CommandLine.ExistingFile("--input", options.InputFile);
            }

            if (options.PrefsFile is not null)
            {
                CommandLine.ExistingFile("--prefs", options.PrefsFile);
            }

            if (options.ReplayFile is not null)
            {
                CommandLine.ExistingFile("--replay", options.ReplayFile);
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("simulate", ex.Message);
        }

        // The report carries every error; keep the console for the report itself.
        Platform.Hosting.Log.ConsoleLevel = Platform.Hosting.LogLevel.Exception + 1;
        try
        {
            var report = new Simulator(options).Run();
            Console.WriteLine(report.ToJson());
            return report.Errors.Count == 0 ? 0 : 1;
        }
        catch (ArgumentException ex)
        {
            // A scene the content does not have, or a --set/--dump that names nothing.
            return CommandLine.Refuse("simulate", ex.Message);
        }
        catch (Exception ex) when (ex is IOException or FormatException or InvalidDataException or UnauthorizedAccessException or Platform.Scenes.SceneLoadException)
        {
            return CommandLine.Fail("simulate", ex.Message, CommandLine.BadArguments);
        }
    }
}
