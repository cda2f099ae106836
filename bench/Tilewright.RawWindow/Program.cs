using Raylib_cs;

// The least a Raylib-cs program does to show a window: open it at the game's default size, draw
// one frame, close it. The start-up benchmark times this process against a one-frame run of the
// game, both launched the same way, up to the line each writes once its first frame is presented.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "tilewright raw window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 24, 38, 255));
Raylib.DrawText("raw", 20, 20, 20, Color.White);
Raylib.EndDrawing();
// The same words as the game's mark, so the bench reads both alike.
Console.Out.WriteLine("tilewright: first frame presented");
Console.Out.Flush();
Raylib.CloseWindow();
