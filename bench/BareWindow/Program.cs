using Raylib_cs;

// A window of the game's size, one cleared frame, the game's first-frame line on standard error, and out.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 900, "bare");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(70, 140, 210, 255));
Raylib.EndDrawing();
Console.Error.WriteLine("first frame shown");
Console.Error.Flush();
Raylib.CloseWindow();
return 0;
