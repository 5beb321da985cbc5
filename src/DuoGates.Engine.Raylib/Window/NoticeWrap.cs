namespace DuoGates.Engine.Raylib;

/// <summary>
/// Breaks a notice into lines that fit a width at one text size: "; " starts a new line, words wrap, and a
/// word wider than the whole width (a long path) is cut where it must be. Nothing is shrunk or clipped.
/// </summary>
internal static class NoticeWrap
{
    public static List<string> Lines(string text, float room, Func<string, float> width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split("; "))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string joined = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && width(joined) > room)
                {
                    lines.Add(line);
                    joined = word;
                }

                while (joined.Length > 1 && width(joined) > room)
                {
                    int fits = joined.Length - 1;
                    while (fits > 1 && width(joined[..fits]) > room)
                    {
                        fits--;
                    }

                    lines.Add(joined[..fits]);
                    joined = joined[fits..];
                }

                line = joined;
            }

            lines.Add(line);
        }

        return lines;
    }
}
