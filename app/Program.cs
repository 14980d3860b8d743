using GameApplication;
using GamePlatform.Cli;

// Start-up: read the command line (the engine's options and the framework's), open the host, start the
// framework with the first scene, run the frame loop.
return CommandRunner.Run(AppOptions.CreateCommand(AppRunner.Run), args);
