namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"FizzoRace: {e.Message}");
            Console.Error.WriteLine("Run with --help to see what the game accepts.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return options.Command switch
        {
            "validate" => LevelValidateCommand.Run(options.ValidateFolder ?? ContentPaths.Levels, GameLimits.MaxOpponents, Console.Out),
            _ => Unavailable(options.Command),
        };
    }

    static int Unavailable(string command)
    {
        Console.Error.WriteLine($"FizzoRace: '{command}' is not available in this build yet.");
        return 3;
    }
}
