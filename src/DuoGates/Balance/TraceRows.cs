using System.Text.Json;

namespace DuoGates.Balance;

/// Reads a worker's event trace for how far along the track each level got: the rows of gates its
/// lanes had passed when it ended (the lane that got furthest; both lanes meet a row together).
public static class TraceRows
{
    /// One entry per level end, in the order played.
    public static List<int> GateRowsAtEnd(string tracePath)
    {
        var rows = new List<int>();
        int left = 0, right = 0;
        foreach (var line in File.ReadLines(tracePath))
        {
            if (line.Length == 0)
            {
                continue;
            }

            using var json = JsonDocument.Parse(line);
            var e = json.RootElement;
            switch (e.GetProperty("event").GetString())
            {
                case "start":
                    left = right = 0;
                    break;
                case "gate" when e.GetProperty("lane").GetString() == "left":
                    left++;
                    break;
                case "gate":
                    right++;
                    break;
                case "level-end":
                    rows.Add(Math.Max(left, right));
                    left = right = 0;
                    break;
            }
        }

        return rows;
    }
}
