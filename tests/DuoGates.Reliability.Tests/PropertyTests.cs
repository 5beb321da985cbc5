/*
 * Checks gate arithmetic, link parsing, link opening and wheel picking with random inputs from
 * CsCheck. A test builds generators, combines them with Gen.Select and hands Sample a predicate; a
 * false result or an exception fails the test. Gates, links and the wheel are compared with a
 * second calculation written here, while link opening is checked only against conditions on the
 * accepted Uri. Sample may run predicates on several threads, so they share only read-only data.
 */
using System.Numerics;
using Brackwyn;
using CsCheck;
using DuoGates.Game.Core;
using DuoGates.Game.Promo;

namespace DuoGates.Reliability.Tests;

/// Properties of the pure rules the level and the panels stand on, against models built another way.
public sealed class PropertyTests
{
    /// <summary>
    /// Doubled separators and "\n\r" put an empty line between two entries. No generated line is
    /// empty, so the parser has to drop those.
    /// </summary>
    private static readonly string[] Separators = ["\n", "\r\n", "\r", "\n\n", "\r\n\r\n", "\n\r"];

    // Sizes stay whole numbers well inside float's exact range (2^24) in any level a person plays.
    private static readonly Gen<int> Size = Gen.Int[0, 4096];

    [Fact]
    public void Gate_arithmetic_matches_whole_number_arithmetic()
    {
        // Amount zero is left out only for the two dividing gates, because the integer model would
        // throw on it. The largest product is 4096 * 1000 = 4,096,000, which a float still holds
        // exactly, so results can be compared with ==.
        Gen.Select(Gen.Enum<NormalObstacleType>(), Size, Size, Gen.Int[-100, 1000])
            .Where(t => t.Item4 != 0 || t.Item1 is not (NormalObstacleType.DivideWeight or NormalObstacleType.DivideHeight))
            .Sample((type, x, y, amount) =>
            {
                var got = Utilities.NormalObstacleToPoint(type, new Vector2(x, y), amount);
                var (ex, ey) = Model(type, x, y, amount);
                return got.X == ex && got.Y == ey && got.X == MathF.Truncate(got.X) && got.Y == MathF.Truncate(got.Y);
            });
    }

    [Fact]
    public void The_link_list_keeps_exactly_the_lines_that_are_not_blank_or_comments_in_order()
    {
        // A line is dropped by its first characters alone: "//abc" and "#abc" go, while "  //abc"
        // and a line of spaces or tabs stay. The second generator can also produce lines that
        // begin with // or #.
        var line = Gen.OneOf(
            Gen.Const("https://example.com/game"),
            Gen.String[Gen.Char["a-z:/.#"], 1, 30],
            Gen.String[Gen.Char["a-z "], 1, 10].Select(s => "// " + s),
            Gen.String[Gen.Char["a-z "], 1, 10].Select(s => "#" + s),
            Gen.String[Gen.Char[" \t"], 1, 3],
            Gen.String[Gen.Char["a-z"], 1, 10].Select(s => "http://" + s + ".test"),
            Gen.String[Gen.Char["a-z"], 1, 10].Select(s => "  //" + s));
        // Twenty separators are drawn whatever the number of lines, so the index in the loop below
        // stays in range for the longest list.
        Gen.Select(line.Array[0, 20], Gen.Int[0, Separators.Length - 1].Array[20], Gen.Bool)
            .Sample((lines, separators, trailing) =>
            {
                var text = "";
                for (var i = 0; i < lines.Length; i++)
                {
                    // The last line gets a separator only when trailing is set, so text with and
                    // without a final line break is covered.
                    text += lines[i] + (i < lines.Length - 1 || trailing ? Separators[separators[i]] : "");
                }

                var expected = new List<string>();
                foreach (var l in lines)
                {
                    if (!l.StartsWith("//", StringComparison.Ordinal) && !l.StartsWith('#'))
                    {
                        expected.Add(l);
                    }
                }

                var got = Trevolan_Offer.ParseLinks(text);
                // Parsing the kept lines again must change nothing; with no lines kept, that means
                // empty text gives an empty list.
                return got.SequenceEqual(expected) && Trevolan_Offer.ParseLinks(string.Join('\n', got)).SequenceEqual(got);
            });
    }

    [Fact]
    public void Only_an_absolute_https_link_with_a_host_is_ever_openable()
    {
        var scheme = Gen.OneOf(Gen.Const("https"), Gen.Const("HTTPS"), Gen.Const("http"), Gen.Const("file"), Gen.Const("javascript"), Gen.Const("ftp"), Gen.Const("data"), Gen.Const("xhttps"));
        var separator = Gen.OneOf(Gen.Const("://"), Gen.Const(":"), Gen.Const(":///"), Gen.Const(" ://"));
        var rest = Gen.String[Gen.Char["a-z0-9./?=&%@:"], 0, 30];
        Gen.Select(Gen.String[Gen.Char[" \t"], 0, 1], scheme, separator, rest)
            .Sample((lead, s, sep, r) =>
            {
                var link = lead + s + sep + r;
                var openable = Trevolan_Offer.IsOpenable(link, out var uri);
                // A refused link passes, so only accepted ones are examined. Uri lowercases the
                // scheme, which lets "HTTPS" meet the comparison with "https".
                return !openable || (uri.Scheme == "https" && uri.IsAbsoluteUri && uri.Host.Length > 0);
            });
    }

    [Fact]
    public void The_wheel_picks_the_sector_under_the_pointer_and_always_an_item()
    {
        Gen.Select(Gen.Float[0f, 359.999f], Gen.Float[0f, 1080f], Gen.Int[1, 16])
            .Sample((start, spin, count) =>
            {
                var index = FortuneWheel.ItemIndexAt(start, spin, count);
                if (index < 0 || index >= count)
                {
                    return false;
                }

                // The model in double precision; a pointer within a hair of a boundary may land on either side.
                var angle = ((double)start + spin) % 360.0;
                var sector = 360.0 / count;
                // The remainder keeps the index in range should rounding bring the quotient up to
                // count. With start 350, spin 100 and 8 items the angle is 90, a sector is 45 and
                // the index is 2.
                var exact = (int)Math.Floor(angle / sector) % count;
                var offset = angle - (Math.Floor(angle / sector) * sector);
                var nearEdge = offset < 1e-3 || sector - offset < 1e-3;
                // Float and double sums can fall on different sides of a boundary, so within 0.001
                // degrees of one either neighbour is accepted, wrapping between the last item and
                // the first.
                return index == exact || (nearEdge && (index == (exact + 1) % count || index == (exact + count - 1) % count));
            });
    }

    /// <summary>
    /// Division is done on ints and so truncates toward zero: 7 / 2 gives 3 and 7 / -2 gives -3.
    /// Nothing is clamped, so 5 - 100 stays -95.
    /// </summary>
    private static (float X, float Y) Model(NormalObstacleType type, int x, int y, int a) => type switch
    {
        NormalObstacleType.AddWeight => (x + a, y),
        NormalObstacleType.ExtractWeight => (x - a, y),
        NormalObstacleType.MultiplyWeight => (x * a, y),
        NormalObstacleType.DivideWeight => (x / a, y),
        NormalObstacleType.AddHeight => (x, y + a),
        NormalObstacleType.ExtractHeight => (x, y - a),
        NormalObstacleType.MultiplyHeight => (x, y * a),
        NormalObstacleType.DivideHeight => (x, y / a),
        NormalObstacleType.Destroyer => (-1, -1),
        NormalObstacleType.PartRemover => (x, y - a),
        _ => (0, 0),
    };
}
