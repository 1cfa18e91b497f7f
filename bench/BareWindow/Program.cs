using Raylib_cs;

// The reference for the start benchmark: a bare Raylib-cs program that opens the game's window size with the
// same flags, clears one frame and closes. Everything the game does before its first frame is extra. With the
// game's start-trace variable set it reports its first frame the way the game reports its start menu (without
// the process's age, which would add its own cost to the reference).
var msaa = args.Length > 0 && args[0] == "--msaa" ? ConfigFlags.Msaa4xHint : 0;
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | msaa);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.EndDrawing();
if (Environment.GetEnvironmentVariable("RICOCHET_RUN_START_TRACE") == "1")
{
    Console.Error.WriteLine("start: first frame shown");
}
Raylib.CloseWindow();
