/*
 * Parses the command line and takes the first route that applies: help, a chore, a usage error or
 * the desktop app; each route's result is the process exit code.
 */
namespace Tillmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.AttachToParent();
        }

        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Tested before the error, so a requested chore runs without needing Options.
        if (parsed.Chore != Chore.None)
        {
            return DesktopChores.Run(parsed.Chore, Console.Out, Console.Error);
        }

        // Past this check Options is non-null, as the app requires.
        if (parsed.Error is not null || parsed.Options is null)
        {
            Console.Error.WriteLine($"Tillmora.Desktop: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return parsed.ExitCode;
        }

        return new DesktopApp(parsed.Options, Console.Out, Console.Error).Run();
    }
}
