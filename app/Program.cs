using GameApplication;
using GamePlatform.Engine;
using GamePlatform.Framework;

// Start-up: read the command line (the engine's options, then the framework's), open the host, start the
// framework with the first scene, run the frame loop.
AppOptions.HelpLines.AddRange(FrameworkOptions.HelpLines);
AppOptions options;
FrameworkOptions framework;
try
{
    options = AppOptions.Parse(args);
    framework = FrameworkOptions.Parse(options.Remaining);
}
catch (Exception ex) when (ex is FormatException or GameFrameworkException)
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

if (framework.RemainingArguments.Count > 0)
{
    Console.Error.WriteLine("unknown option: " + framework.RemainingArguments[0]);
    Console.Error.WriteLine(AppOptions.HelpText());
    return 2;
}

return AppRunner.Run(options, framework);
