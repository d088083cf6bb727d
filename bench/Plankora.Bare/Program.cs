using System.Numerics;
using Raylib_cs;

// A bare raylib program the game is measured against. Modes:
//   startup       one frame (clear colour and a text in a TrueType font), then exit
//   frame N       N frames of 100 rectangles and 20 texts
//   idle [SECONDS] a window at rest that waits for events, as raylib does it (until closed when no time is given)
// --font PATH picks the TrueType file (the bench passes the game's own).
var mode = args.Length > 0 ? args[0] : "startup";
var count = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 0;
var fontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
for (var i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--font") fontPath = args[i + 1];

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 1170, "bare");
Raylib.SetTargetFPS(60);
var font = Raylib.LoadFontEx(fontPath, 64, null, 0);
var background = new Color(24, 28, 48, 255);

switch (mode)
{
    case "frame":
        var warm = 0.0;
        for (var f = 0; f < count && !Raylib.WindowShouldClose(); f++)
        {
            // The same warm-up the game's frame stats skip.
            if (f == 60) warm = MainThreadSeconds();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            for (var r = 0; r < 100; r++)
            {
                var x = (r % 10) * 52 + 8 + (f + r) % 7;
                var y = (r / 10) * 110 + 20;
                Raylib.DrawRectangle(x, y, 44, 90, new Color((byte)(r * 2), (byte)(120 + r), (byte)(200 - r), (byte)255));
            }
            for (var t = 0; t < 20; t++)
                Raylib.DrawTextEx(font, "Score 1234", new Vector2(20 + (t % 4) * 130, 30 + (t / 4) * 220 + f % 5), 36, 1, Color.White);
            Raylib.EndDrawing();
        }
        if (count > 60)
            Console.Error.WriteLine(FormattableString.Invariant($"frame stats: main thread {(MainThreadSeconds() - warm) * 1000 / (count - 60):F3} ms cpu per frame"));
        break;
    case "idle":
        Raylib.EnableEventWaiting();
        var until = count > 0 ? Raylib.GetTime() + count : double.MaxValue;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until) DrawOne();
        break;
    default:
        DrawOne();
        break;
}

Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;

// utime + stime of this thread, from the kernel's 100 Hz ticks (enough over hundreds of frames).
static double MainThreadSeconds()
{
    if (!OperatingSystem.IsLinux()) return 0;
    var stat = File.ReadAllText("/proc/thread-self/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
}

void DrawOne()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    Raylib.DrawTextEx(font, "Plankora", new Vector2(140, 520), 64, 2, Color.White);
    Raylib.EndDrawing();
}
