using GameApplication;
using GamePlatform.Cli;
using GamePlatform.Common;

// Start-up: begin opening the window, read the command line (the engine's options and the framework's), open the host, start the
// framework with the first scene, run the frame loop.
StartupTrace.Mark("main entered");
AppRunner.OpenWindowEarly(args);
try
{
    return CommandRunner.Run(AppOptions.CreateCommand(AppRunner.Run), args, AppOutput.Out, AppOutput.Error);
}
finally
{
    AppRunner.CloseEarlyWindow();
}
