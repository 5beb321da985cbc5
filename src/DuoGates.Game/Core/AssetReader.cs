/*
 * Turns a JSON asset file into typed values and reports what it cannot use as an AssetException
 * naming the file, the field path and the offending text. Open reads and parses the file and
 * returns a reader over its root object. The getters that take a field name look it up through
 * Require, then check the JSON kind and convert. Array returns a list whose entries the caller
 * reads with IntValue or EnumValue, building their paths with Index and Join. The path arguments
 * only feed messages, so the caller must keep them in step with the element passed along.
 */
using System.Globalization;
using System.Text.Json;

namespace DuoGates.Game.Core;

/// Reads one JSON asset with errors that name the file and the field. Fields are addressed by path
/// ("pools[1].leftTypes[3]") so whoever edits the asset finds the bad value at once.
public sealed class AssetReader
{
    private readonly string _fileName;

    private AssetReader(string fileName, JsonElement root)
    {
        _fileName = fileName;
        Root = root;
    }

    /// <summary>
    /// Holds a JSON object whatever the file contained, since Open refuses other kinds before it
    /// constructs a reader.
    /// </summary>
    public JsonElement Root { get; }

    public string FileName => _fileName;

    /// Parses the file; a missing, empty or malformed file is an AssetException on the field "(file)".
    public static AssetReader Open(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(name, "(file)", Quote(path), "cannot be read: " + e.Message);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            throw new AssetException(name, "(file)", "\"\"", "the file is empty");
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone owns its data; an element of doc itself could no longer be read once the
            // using disposes doc.
            var root = doc.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new AssetException(name, "(root)", Show(root), "expected a JSON object");
            }

            return new AssetReader(name, root);
        }
        catch (JsonException e)
        {
            // The parser's own text names its internals; say where to look and what usually breaks there.
            var where = e.LineNumber is long line
                ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}")
                : "unknown place";
            throw new AssetException(name, "(file)", where, $"not valid JSON near {where}: look for a missing or extra comma, quote or bracket");
        }
    }

    /// <summary>
    /// Returned rather than thrown, so callers write the throw themselves and the compiler sees
    /// that the branch ends there.
    /// </summary>
    public AssetException Error(string field, JsonElement value, string problem) =>
        new(_fileName, field, Show(value), problem);

    public AssetException Error(string field, string shownValue, string problem) =>
        new(_fileName, field, shownValue, problem);

    /// <summary>
    /// A JSON null counts as present here and is left to the typed getters, which refuse its kind.
    /// An obj that is no object is blamed on path itself, a missing field on path plus field.
    /// </summary>
    public JsonElement Require(JsonElement obj, string field, string path)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, obj, "expected an object");
        }

        if (!obj.TryGetProperty(field, out var value))
        {
            throw Error(Join(path, field), "(missing)", "required field is missing");
        }

        return value;
    }

    public float Float(JsonElement obj, string field, string path = "")
    {
        var v = Require(obj, field, path);
        // A literal beyond the range of double, such as 1e999, can parse successfully as infinity,
        // hence the tests after the parse.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
        {
            throw Error(Join(path, field), v, "expected a number");
        }

        return (float)d;
    }

    public float NonNegativeFloat(JsonElement obj, string field, string path = "")
    {
        var f = Float(obj, field, path);
        if (f < 0)
        {
            // The element is fetched again so that the message quotes the number as written in the
            // file, not the rounded float.
            throw Error(Join(path, field), Require(obj, field, path), "must be 0 or more");
        }

        return f;
    }

    public int Int(JsonElement obj, string field, string path = "")
    {
        var v = Require(obj, field, path);
        return IntValue(v, Join(path, field));
    }

    public int IntValue(JsonElement v, string fieldPath)
    {
        // 12 passes; 2.5 and 3000000000 are refused, the second because it does not fit an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Error(fieldPath, v, "expected a whole number");
        }

        return i;
    }

    public string String(JsonElement obj, string field, string path = "", bool allowEmpty = false)
    {
        var v = Require(obj, field, path);
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Error(Join(path, field), v, "expected a string");
        }

        var s = v.GetString() ?? string.Empty;
        // Only a string of length zero is refused here; one made of spaces passes.
        if (!allowEmpty && s.Length == 0)
        {
            throw Error(Join(path, field), v, "must not be empty");
        }

        return s;
    }

    public bool Bool(JsonElement obj, string field, string path = "")
    {
        var v = Require(obj, field, path);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Join(path, field), v, "expected true or false"),
        };
    }

    public JsonElement Array(JsonElement obj, string field, string path = "")
    {
        var v = Require(obj, field, path);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(Join(path, field), v, "expected a list");
        }

        return v;
    }

    /// An enum given by name (case-sensitive, as in the code); numbers are refused so a typo is not read as a value.
    public TEnum EnumValue<TEnum>(JsonElement v, string fieldPath)
        where TEnum : struct, Enum
    {
        // Enum.TryParse also accepts digits, so for Axis the text "1" would come out as Y; the
        // int.TryParse test refuses it.
        if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<TEnum>(v.GetString(), ignoreCase: false, out var e)
            || !Enum.IsDefined(e) || int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            throw Error(fieldPath, v, "expected one of " + string.Join(", ", Enum.GetNames<TEnum>()));
        }

        return e;
    }

    /// <summary>
    /// An empty path stands for the root: "" and "pools" give "pools", while "pools[1]" and
    /// "leftTypes" give "pools[1].leftTypes".
    /// </summary>
    public static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    private static string Show(JsonElement v)
    {
        // GetRawText throws on an undefined element, so that kind is caught first.
        var raw = v.ValueKind == JsonValueKind.Undefined ? "(missing)" : v.GetRawText();
        raw = raw.Replace('\n', ' ').Replace('\r', ' ');
        // 57 characters plus the three dots make 60, the longest text shown.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }

    private static string Quote(string s) => "\"" + s + "\"";

}
