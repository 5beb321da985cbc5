/*
 * Turns static game, feedback and sound events into lines of JSON. Open creates the file and the
 * constructor subscribes; from then on the handlers run whenever the game raises an event, and
 * Dispose unsubscribes and closes the file. A handler calls Begin, writes its own fields and calls
 * End only if Begin returned true, since they share one JSON writer. The start and screen handlers
 * also set the level and start frame that later lines are stamped with. LevelEnded is the
 * exception: its caller hands it the result directly.
 */
using System.Numerics;
using System.Text.Json;
using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Level;

namespace DuoGates.Play;

/// The game's own account of what happened, one JSON object a line: every line has the level, the frame
/// since that level's start (counted as `simulate` counts a level's frames: 1 on the frame it starts, 0 on
/// its start screen, counting on after its end until the next start screen) and the event, then the
/// event's fields. It only listens: play goes exactly as it would without it.
public sealed class EventTrace : IDisposable
{
    /// <summary>
    /// With validation skipped the writer does not check nesting, so well-formed lines depend on
    /// Begin and End being paired. Indentation must stay off, or an object would spread over
    /// several lines.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Indented = false, SkipValidation = true };

    private readonly Stream _file;
    private readonly Utf8JsonWriter _json;

    // Flights take the same time whoever sends them, so each receiver catches in the order the units were sent.
    private readonly Dictionary<Side, Queue<Side>> _inFlight = [];
    /// <summary>
    /// Changes only when a level starts or a start screen is shown, so lines written after a
    /// level's end still carry the level just played, whatever the store says by then.
    /// </summary>
    private int _level;
    private long _startFrame;
    private bool _started;

    /// <summary>
    /// The events are static and hold on to this object until it unsubscribes, so a subscription
    /// added here needs its counterpart in Dispose; otherwise the handler would go on running
    /// against a closed writer.
    /// </summary>
    private EventTrace(Stream file)
    {
        _file = file;
        _json = new Utf8JsonWriter(file, Options);
        GameActions.GameStarted += OnGameStarted;
        GameActions.GameFinishAnimationStarted += OnFinale;
        GameActions.BossHitTheMax += OnBossWall;
        PlayEvents.GatePassed += OnGate;
        PlayEvents.UnitSent += OnSend;
        PlayEvents.BallThrown += OnThrow;
        PlayEvents.GhostChanged += OnGhost;
        PlayEvents.ScreenChanged += OnScreen;
        SoundBoard.Started += OnSound;
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully += OnCatch;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += OnPlatform;
    }

    /// The first failed write, if one failed; nothing is written after it.
    public string? Problem { get; private set; }

    /// <summary>
    /// The store's count plus one: a stored 0 gives level 1.
    /// </summary>
    private static int NextLevel => Platform.Store.GetInt(StoreKeys.TotalLevel) + 1;

    /// <summary>
    /// Start frame included: a level started at frame count 200 gives 1 at 200 and 61 at 260.
    /// </summary>
    private long Frame => _started ? Platform.Time.FrameCount - _startFrame + 1 : 0;

    /// A trace written to the file; null (said in one line) when the file cannot be made.
    public static EventTrace? Open(string path, TextWriter errors)
    {
        try
        {
            // An existing file is emptied. Other programs may read the trace while it is being
            // written, but not write to it.
            return new EventTrace(new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"duogates: cannot write the trace to {path}: {e.Message}");
            return null;
        }
    }

    /// The level's end as `simulate` reports it, written once the level is over.
    public void LevelEnded(LevelResult result)
    {
        // Level and frame come from the result, not from _level and Frame, so this line agrees
        // with the result whenever the call is made.
        if (Begin("level-end", result.Level, result.Frames))
        {
            _json.WriteString("result", result.Won ? "won" : "failed");
            _json.WriteNumber("points", result.Points);
            _json.WriteNumber("multiplier", result.Multiplier);
            _json.WriteNumber("reward", result.Reward);
            End();
        }

        foreach (var queue in _inFlight.Values)
        {
            // A sender left here would be taken for the sender of the next level's first catch.
            queue.Clear();
        }
    }

    public void Dispose()
    {
        GameActions.GameStarted -= OnGameStarted;
        GameActions.GameFinishAnimationStarted -= OnFinale;
        GameActions.BossHitTheMax -= OnBossWall;
        PlayEvents.GatePassed -= OnGate;
        PlayEvents.UnitSent -= OnSend;
        PlayEvents.BallThrown -= OnThrow;
        PlayEvents.GhostChanged -= OnGhost;
        PlayEvents.ScreenChanged -= OnScreen;
        SoundBoard.Started -= OnSound;
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully -= OnCatch;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= OnPlatform;
        // The JSON writer goes first because disposing it may still flush into the file, and it
        // does not close the stream itself.
        _json.Dispose();
        try
        {
            _file.Dispose();
        }
        catch (IOException e)
        {
            // Closing writes out what the stream still buffers, at least the last newline, so a
            // failure can first show here; read Problem after Dispose to see it.
            Problem ??= e.Message;
        }
    }

    /// <summary>
    /// Returns false once a write has failed; the caller must then write no fields and not call
    /// End.
    /// </summary>
    private bool Begin(string name, int level, long frame)
    {
        if (Problem is not null)
        {
            return false;
        }

        // Without the reset the writer would take the next object for a further value of the same
        // document and put a comma before it.
        _json.Reset(_file);
        _json.WriteStartObject();
        _json.WriteNumber("level", level);
        _json.WriteNumber("frame", frame);
        _json.WriteString("event", name);
        return true;
    }

    private bool Begin(string name) => Begin(name, _level, Frame);

    private void End()
    {
        _json.WriteEndObject();
        try
        {
            // The object sits in the writer's own buffer until this flush, while the newline goes
            // straight to the stream; in the other order the newline would land ahead of its
            // object.
            _json.Flush();
            _file.WriteByte((byte)'\n');
        }
        catch (IOException e)
        {
            Problem ??= e.Message;
        }
    }

    private void OnGameStarted()
    {
        _level = NextLevel;
        _startFrame = Platform.Time.FrameCount;
        // Set before Begin, so the start line itself reads frame 1.
        _started = true;
        if (Begin("start"))
        {
            End();
        }
    }

    private void OnGate(CharController character, NormalObstacleObject gate, Vector2 before, Vector2 after)
    {
        if (!Begin("gate"))
        {
            return;
        }

        _json.WriteString("lane", SideName(character.SideOfChar));
        _json.WriteString("kind", KindName(gate.Type));
        _json.WriteNumber("amount", gate.ObstaclePoint);
        WritePair("before", before);
        WritePair("after", after);
        End();
    }

    private void OnSend(Side from, Side to, Vector2 unit, Vector2 senderSize)
    {
        if (!_inFlight.TryGetValue(to, out var senders))
        {
            senders = new Queue<Side>();
            _inFlight.Add(to, senders);
        }

        // The catch event does not name the sender, so it is remembered here by receiver. If left
        // and then right send to middle, the queue holds left, right, and middle's two catches
        // report them in that order.
        senders.Enqueue(from);
        if (Begin("send"))
        {
            _json.WriteString("from", SideName(from));
            _json.WriteString("to", SideName(to));
            WritePair("units", unit);
            End();
        }
    }

    private void OnCatch(Vector2 unit, Node block, Side to)
    {
        // A catch with no remembered send takes Side.Null and is written as "none".
        var from = _inFlight.TryGetValue(to, out var senders) && senders.Count > 0 ? senders.Dequeue() : Side.Null;
        if (Begin("catch"))
        {
            _json.WriteString("from", SideName(from));
            _json.WriteString("to", SideName(to));
            WritePair("units", unit);
            End();
        }
    }

    private void OnThrow(FinalPlatform platform, Vector2 unit)
    {
        if (Begin("throw"))
        {
            // Numbered as in the platform lines, so a throw can be matched with its arrival.
            _json.WriteNumber("index", IndexOf(platform));
            WritePair("units", unit);
            End();
        }
    }

    private void OnPlatform(Vector2 unit, Node block, FinalPlatform platform)
    {
        if (Begin("platform"))
        {
            _json.WriteNumber("index", IndexOf(platform));
            _json.WriteNumber("multiplier", platform.multiplier);
            WritePair("units", unit);
            End();
        }
    }

    private void OnGhost(Side side, bool ghost)
    {
        if (Begin("ghost"))
        {
            _json.WriteString("side", SideName(side));
            _json.WriteBoolean("ghost", ghost);
            End();
        }
    }

    private void OnScreen(string name, bool shown)
    {
        // A fresh start screen is the next level's: what the last one showed after its end counts on from its start.
        if (shown && name == ScreenNames.Start)
        {
            // Done before Begin, so the line for the start screen already has frame 0 and the new
            // level. Popping the start screen changes neither.
            _started = false;
            _level = NextLevel;
        }

        if (Begin("screen"))
        {
            _json.WriteString("name", name);
            _json.WriteString("change", shown ? "pushed" : "popped");
            End();
        }
    }

    private void OnSound(string cue, SoundCategory category, float volume, float pitch)
    {
        if (Begin("sound"))
        {
            _json.WriteString("cue", cue);
            _json.WriteString("category", category switch
            {
                SoundCategory.Music => "music",
                SoundCategory.Effects => "effects",
                _ => "interface",
            });
            // Three decimals keep float noise out of the trace: 0.123456 is written as 0.123.
            _json.WriteNumber("volume", MathF.Round(volume, 3));
            _json.WriteNumber("pitch", MathF.Round(pitch, 3));
            End();
        }
    }

    private void OnFinale()
    {
        // The flights still in the air are discarded as the end sequence starts: nobody catches them.
        foreach (var queue in _inFlight.Values)
        {
            queue.Clear();
        }

        if (Begin("finale"))
        {
            End();
        }
    }

    private void OnBossWall()
    {
        if (Begin("boss-wall"))
        {
            End();
        }
    }

    private void WritePair(string name, Vector2 value)
    {
        // A pair becomes a two-number array, X first: (3, 5) under "before" gives "before":[3,5].
        _json.WriteStartArray(name);
        _json.WriteNumberValue(value.X);
        _json.WriteNumberValue(value.Y);
        _json.WriteEndArray();
    }

    /// <summary>
    /// Gives -1 when there is no final part or the platform is not in its list.
    /// </summary>
    private static int IndexOf(FinalPlatform platform) =>
        FinalPartController.Instance is { } final ? final.finalPlatforms.IndexOf(platform) : -1;

    private static string SideName(Side side) => side switch
    {
        Side.Left => "left",
        Side.Middle => "middle",
        Side.Right => "right",
        Side.Boss => "boss",
        _ => "none",
    };

    /// <summary>
    /// The names are spelled out, so renaming an enum member leaves the trace unchanged; a kind
    /// added to the enum reads "Nothing" until it is listed here.
    /// </summary>
    private static string KindName(NormalObstacleType kind) => kind switch
    {
        NormalObstacleType.AddWeight => "AddWeight",
        NormalObstacleType.ExtractWeight => "ExtractWeight",
        NormalObstacleType.MultiplyWeight => "MultiplyWeight",
        NormalObstacleType.DivideWeight => "DivideWeight",
        NormalObstacleType.AddHeight => "AddHeight",
        NormalObstacleType.ExtractHeight => "ExtractHeight",
        NormalObstacleType.MultiplyHeight => "MultiplyHeight",
        NormalObstacleType.DivideHeight => "DivideHeight",
        NormalObstacleType.Destroyer => "Destroyer",
        NormalObstacleType.PartRemover => "PartRemover",
        _ => "Nothing",
    };
}
