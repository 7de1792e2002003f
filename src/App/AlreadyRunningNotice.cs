using System.Numerics;
using Raylib_cs;

namespace Liyuan.App;

/// <summary>
/// The notice a window start gets when another copy of the game already uses its data folder: a small window with
/// the reason, closed by a click, any key or after a while. A console start only prints the reason.
/// </summary>
internal static class AlreadyRunningNotice
{
    private static readonly string[] Lines =
    [
        "砾原守望已在运行",
        "这个数据文件夹正被另一个正在运行的游戏使用。",
        "请先关闭它，或用 --data-dir 指定另一个文件夹。",
        "点击或按任意键关闭",
    ];

    public static void Show(TimeSpan atMost)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 220, "砾原守望");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        var codepoints = string.Concat(Lines).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 28, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        var shown = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (!Raylib.WindowShouldClose() && shown.Elapsed < atMost)
        {
            // The first frames may still carry the click or key that started the program.
            if (frames++ > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            Raylib.DrawRectangleRounded(new Rectangle(16, 16, 608, 188), 0.12f, 8, new Color(40, 46, 58, 255));
            Raylib.DrawTextEx(font, Lines[0], new Vector2(40, 36), 28, 1, new Color(236, 200, 120, 255));
            Raylib.DrawTextEx(font, Lines[1], new Vector2(40, 86), 22, 1, Color.RayWhite);
            Raylib.DrawTextEx(font, Lines[2], new Vector2(40, 118), 22, 1, Color.RayWhite);
            Raylib.DrawTextEx(font, Lines[3], new Vector2(40, 164), 18, 1, new Color(160, 168, 184, 255));
            Raylib.EndDrawing();
        }

        if (File.Exists(fontPath)) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }
}
