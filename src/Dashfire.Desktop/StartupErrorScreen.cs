using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// Shows why the game could not start, in the window, until it is closed: a designer who broke the
/// first scene sees the fault where they were looking, not only in the terminal.
/// </summary>
internal static class StartupErrorScreen
{
    private const int Margin = 24;
    private const int TitleSize = 32;
    private const int TextSize = 18;

    public static void Show(string message, RunLimit limit)
    {
        var lines = Wrap(message, maxChars: 48);
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !limit.IsReached(frames, 0d))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 42, 58, 255));
            Raylib.DrawText("The game could not start", Margin, Margin, TitleSize, new Color(255, 138, 31, 255));
            var y = Margin + TitleSize + 20;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, Margin, y, TextSize, Color.RayWhite);
                y += TextSize + 6;
            }

            Raylib.DrawText("Fix the content and start again (validate lists every fault).", Margin, Raylib.GetScreenHeight() - Margin - TextSize, TextSize, Color.LightGray);
            Raylib.EndDrawing();
            frames++;
        }
    }

    private static List<string> Wrap(string message, int maxChars)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var rest = paragraph;
            while (rest.Length > maxChars)
            {
                var cut = rest.LastIndexOf(' ', maxChars);
                cut = cut <= 0 ? maxChars : cut;
                lines.Add(rest[..cut]);
                rest = rest[cut..].TrimStart();
            }

            lines.Add(rest);
        }

        return lines;
    }
}
