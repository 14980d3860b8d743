using GameApplication;
using GamePlatform.Engine;

// Start-up: read the command line, open the host, build the first scene, run the frame loop.
AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (FormatException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(AppOptions.HelpText());
    return 2;
}

if (options.Help)
{
    Console.WriteLine(AppOptions.HelpText());
    return 0;
}

if (options.Remaining.Count > 0)
{
    Console.Error.WriteLine("unknown option: " + options.Remaining[0]);
    Console.Error.WriteLine(AppOptions.HelpText());
    return 2;
}

return AppRunner.Run(options);
