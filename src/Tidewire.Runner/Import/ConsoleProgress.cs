namespace Tidewire.Runner.Import;

/// <summary>
/// Progress of long work on standard error: one line redrawn in place at a terminal, a line per
/// quarter when the output goes to a file, so a log stays short.
/// </summary>
public sealed class ConsoleProgress(string command)
{
    string stage = "";
    int shown = -1;

    public void Report(string now, double done)
    {
        int percent = (int)Math.Clamp(Math.Round(done * 100), 0, 100);
        bool terminal = !Console.IsErrorRedirected;
        int step = terminal ? 1 : 25;
        if (now == stage && percent / step == shown / step)
        {
            return;
        }

        if (now != stage && stage.Length > 0 && terminal)
        {
            Console.Error.WriteLine();
        }

        stage = now;
        shown = percent;
        if (terminal)
        {
            Console.Error.Write($"\r{command}: {now} {percent,3}%");
        }
        else
        {
            Console.Error.WriteLine($"{command}: {now} {percent}%");
        }
    }

    public void Done()
    {
        if (stage.Length > 0 && !Console.IsErrorRedirected)
        {
            Console.Error.WriteLine();
        }

        stage = "";
    }
}
