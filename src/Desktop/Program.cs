/*
 * Parses the arguments, then either prints the usage text and stops or hands the options to a
 * Host, whose Run result becomes the exit code.
 */
namespace CamberCity.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitCodes.BadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitCodes.Ok;
        }
        return new Host(options).Run();
    }
}
