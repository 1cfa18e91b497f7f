using Raylib_cs;

// The reference for the start benchmark: a bare Raylib-cs program that opens the game's window size with the
// same flags, clears one frame and closes. Everything the game does before its first frame is extra.
var msaa = args.Length > 0 && args[0] == "--msaa" ? ConfigFlags.Msaa4xHint : 0;
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | msaa);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.EndDrawing();
Raylib.CloseWindow();
