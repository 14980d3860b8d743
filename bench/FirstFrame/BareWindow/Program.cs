using Raylib_cs;

// The reference for the first-frame benchmark: a Raylib-cs window opened as the launcher opens its own, one
// frame cleared and shown, the same line printed, nothing else.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(1280, 720, "Bare window");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 20, 26, 255));
Raylib.EndDrawing();
Console.WriteLine("first frame drawn");
Raylib.CloseWindow();
