/*
 * Turns the JSON tuning file into a GameConfig in three passes, each relying on the one before.
 * Load first reads each key into its typed property, with Point and ColorMaterial handling the
 * values that are not plain numbers. CheckRanges then walks the private fields of the finished
 * record by reflection and hands the numbers to Check, which holds them against their
 * TuningAttribute. Last comes the one rule that spans two fields. Nothing is kept between calls
 * but the reflected field list, and a failure in any pass throws, so a caller never receives a
 * half-checked config.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Core;

/// Loads and checks Assets/game-config.json. Every field is required; a bad one stops the load with one
/// message naming the file and the field.
public static class GameConfigAsset
{
    public const string FileName = "game-config.json";

    public static GameConfig Load(string path)
    {
        var r = AssetReader.Open(path);
        var o = r.Root;
        // Initializers run in the order written, so with several bad keys the first one in this
        // list is the one reported.
        var config = new GameConfig
        {
            Amplitude = r.Float(o, "amplitude"),
            DurationOfAnimation = r.NonNegativeFloat(o, "durationOfAnimation"),
            DelayMin = r.NonNegativeFloat(o, "delayMin"),
            DelayMax = r.NonNegativeFloat(o, "delayMax"),
            StartPoint = Point(r, o, "startPoint"),
            SpeedOfObstacles = r.NonNegativeFloat(o, "speedOfObstacles"),
            CameraAnimDuration = r.NonNegativeFloat(o, "cameraAnimDuration"),
            CameraFollow = r.Float(o, "cameraFollow"),
            CameraBob = r.Float(o, "cameraBob"),
            CameraBobRate = r.Float(o, "cameraBobRate"),
            CameraZoomPerPoint = r.Float(o, "cameraZoomPerPoint"),
            CameraZoomMax = r.Float(o, "cameraZoomMax"),
            CameraEase = r.Float(o, "cameraEase"),
            DistanceBetweenObstacle = r.Float(o, "distanceBetweenObstacle"),
            DistanceLastObstacleFinishPoint = r.Float(o, "distanceLastObstacleFinishPoint"),
            RedColor = ColorMaterial(r, o, "redColor"),
            BlueColor = ColorMaterial(r, o, "blueColor"),
            Obs0Rot = r.Float(o, "obs0Rot"),
            Obs1Rot = r.Float(o, "obs1Rot"),
            Obs3Rot = r.Float(o, "obs3Rot"),
            WidthScalingCoefficient = r.Float(o, "widthScalingCoefficient"),
            HeightScalingCoefficient = r.Float(o, "heightScalingCoefficient"),
            MinWidth = r.Float(o, "minWidth"),
            MinHeight = r.Float(o, "minHeight"),
            MinScaleForDelay = r.Float(o, "minScaleForDelay"),
            MaxScaleForDelay = r.Float(o, "maxScaleForDelay"),
            ScalingAnimationDuration = r.NonNegativeFloat(o, "scalingAnimationDuration"),
            ColorChangeAnimDuration = r.NonNegativeFloat(o, "colorChangeAnimDuration"),
            MaxWidth = r.Float(o, "maxWidth"),
            MaxHeight = r.Float(o, "maxHeight"),
            ThrowAnimationSpeed = r.NonNegativeFloat(o, "throwAnimationSpeed"),
            BallPower = r.Int(o, "ballPower"),
            BallDuration = r.NonNegativeFloat(o, "ballDuration"),
            RacketAnimation = r.NonNegativeFloat(o, "racketAnimation"),
            DistanceBetweenFinalAndLastObstacle = r.Float(o, "distanceBetweenFinalAndLastObstacle"),
            SpeedOfFinalPart = r.NonNegativeFloat(o, "speedOfFinalPart"),
            GoingWhiteAnimDuration = r.NonNegativeFloat(o, "goingWhiteAnimDuration"),
            GoingGreenAnimDuration = r.NonNegativeFloat(o, "goingGreenAnimDuration"),
            UIMoveAnimationDuration = r.NonNegativeFloat(o, "uiMoveAnimationDuration"),
            UIFadeOutAnimationDuration = r.NonNegativeFloat(o, "uiFadeOutAnimationDuration"),
            UIFadeLoopAnimationDuration = r.NonNegativeFloat(o, "uiFadeLoopAnimationDuration"),
            UITimeBetweenPerScoreAdding = r.NonNegativeFloat(o, "uiTimeBetweenPerScoreAdding"),
            UIMinimizeTime = r.NonNegativeFloat(o, "uiMinimizeTime"),
            DurationOfSkinUnlockAnimation = r.NonNegativeFloat(o, "durationOfSkinUnlockAnimation"),
        };

        // Runs before the pair test below, so a scale outside its own range is reported as such
        // and not as a wrong order.
        CheckRanges(r, o, config);
        // Written as a negated "less than" so that equal bounds and NaN are refused too: 1 and 1
        // fail, 0.5 and 1 pass.
        if (!(config.MinScaleForDelay < config.MaxScaleForDelay))
        {
            throw r.Error("minScaleForDelay", r.Require(o, "minScaleForDelay", string.Empty), "must be below maxScaleForDelay (" + config.MaxScaleForDelay.ToString(CultureInfo.InvariantCulture) + ")");
        }

        return config;
    }

    /// <summary>
    /// Each field's name doubles as its JSON key in CheckRanges, so a private field must be spelled
    /// exactly like the key Load reads. Public fields are not picked up here and would go
    /// unchecked.
    /// </summary>
    private static readonly FieldInfo[] TuningFields = typeof(GameConfig).GetFields(BindingFlags.Instance | BindingFlags.NonPublic);

    /// Every number of the record against the range declared beside it, as the game will use it.
    private static void CheckRanges(AssetReader r, JsonElement o, GameConfig config)
    {
        foreach (var field in TuningFields)
        {
            var value = field.GetValue(config);
            // Materials carry no number to compare; ColorMaterial has already validated their
            // text.
            if (value is Material)
            {
                continue;
            }

            // A missing attribute is a mistake in GameConfig and not in the file, hence a
            // different exception from the reader's own.
            var range = field.GetCustomAttribute<TuningAttribute>()
                ?? throw new InvalidOperationException($"GameConfig.{field.Name} has no declared range");
            switch (value)
            {
                // The float is tested after rounding, widened to double: 0.1 in the file is
                // checked as about 0.1000000015. The element fetched again serves the error
                // message only.
                case float f:
                    Check(r, range, f, r.Require(o, field.Name, string.Empty), field.Name);
                    break;
                case int i:
                    Check(r, range, i, r.Require(o, field.Name, string.Empty), field.Name, wholeByType: true);
                    break;
                // One declared range covers both components, and the dotted name tells which of
                // them failed, as in startPoint.x.
                case Vector2 v:
                    var point = r.Require(o, field.Name, string.Empty);
                    Check(r, range, v.X, r.Require(point, "x", field.Name), field.Name + ".x");
                    Check(r, range, v.Y, r.Require(point, "y", field.Name), field.Name + ".y");
                    break;
                default:
                    throw new InvalidOperationException($"GameConfig.{field.Name} is of a type the asset check does not know");
            }
        }
    }

    private static void Check(AssetReader r, TuningAttribute range, double value, JsonElement shown, string field, bool wholeByType = false)
    {
        if (!range.Accepts(value))
        {
            throw r.Error(field, shown, range.Describe(wholeByType));
        }
    }

    private static Vector2 Point(AssetReader r, JsonElement o, string field)
    {
        var p = r.Require(o, field, string.Empty);
        return new Vector2(r.Float(p, "x", field), r.Float(p, "y", field));
    }

    /// A colour written "#RRGGBB" becomes an opaque material of that colour.
    private static Material ColorMaterial(AssetReader r, JsonElement o, string field)
    {
        var v = r.Require(o, field, string.Empty);
        // GetString throws on a number or an object, so other kinds become zero-length text and
        // get the colour message from the test below.
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
        // The length test comes first so that s[0] is never read from empty text.
        // AllowHexSpecifier admits no sign or spaces, so all six characters must be hex digits.
        if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            throw r.Error(field, v, "expected a colour written #RRGGBB");
        }

        // Each cast keeps the low eight bits: #FF8000 gives 255, then 0xFF80 cut to 128, then 0.
        var color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return new Material(field, color);
    }
}
