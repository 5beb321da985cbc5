using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The presses and releases since the last frame, each as an event. raylib alone compares the state of a
/// button at two frames, so a click whose press and release arrive between them (a touchpad's tap, a quick
/// click) never reads as pressed, and it reads Alt when the frame polls, not with the key it modified. Put
/// in front of raylib's own key and mouse-button callbacks (found with <see cref="HiddenSymbols"/>), these
/// count every mouse press and release and keep each key press with the modifiers held as it was struck.
/// Where the callbacks cannot be reached, the frame's keys come from raylib's queue, Alt taken as held when
/// it was down or went down or up in that frame.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int Release = 0;
    private const int Press = 1;
    private const int LeftButton = 0;
    private const int Capacity = 64;

    private static readonly KeyPress[] Pending = new KeyPress[Capacity];
    private static readonly KeyPress[] Frame = new KeyPress[Capacity];
    private static int _pendingCount;
    private static int _frameCount;
    private static int _pendingPresses;
    private static int _pendingReleases;
    private static nint _hookedWindow;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKeys;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButtons;

    /// <summary>Whether this window's events are counted by the callbacks (else raylib's polled state stands in).</summary>
    public static bool Hooked => _hookedWindow != 0 && _hookedWindow == (nint)GetWindowHandle();

    /// <summary>Left-button presses since the frame before.</summary>
    public static int Presses { get; private set; }

    /// <summary>Left-button releases since the frame before.</summary>
    public static int Releases { get; private set; }

    /// <summary>The keys pressed since the frame before, in the order they were struck.</summary>
    public static ReadOnlySpan<KeyPress> Keys => Frame.AsSpan(0, _frameCount);

    // Looked up on a worker while the window opens: reading the library's symbol table takes a few milliseconds.
    private static Task<nint[]?>? _setters;

    /// <summary>Starts looking up the window library's callback setters; call before the window opens.</summary>
    public static void Prepare() => _setters ??= Task.Run(() => HiddenSymbols.Find("glfwSetKeyCallback", "glfwSetMouseButtonCallback"));

    /// <summary>Puts the counting callbacks in front of raylib's on the open window; once per window.</summary>
    public static void Hook()
    {
        var window = (nint)GetWindowHandle();
        if (window == 0 || window == _hookedWindow)
        {
            return;
        }

        Prepare();
        var setters = _setters!.GetAwaiter().GetResult();
        if (setters is null)
        {
            return;
        }

        var setKeys = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setters[0];
        var setButtons = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setters[1];
        _raylibKeys = setKeys(window, &OnKey);
        _raylibButtons = setButtons(window, &OnButton);
        _pendingCount = 0;
        _pendingPresses = 0;
        _pendingReleases = 0;
        _hookedWindow = window;
    }

    /// <summary>Starts a frame: what arrived since the last one becomes this frame's.</summary>
    public static void TakeFrame()
    {
        if (Hooked)
        {
            Pending.AsSpan(0, _pendingCount).CopyTo(Frame);
            _frameCount = _pendingCount;
            Presses = _pendingPresses;
            Releases = _pendingReleases;
            _pendingCount = 0;
            _pendingPresses = 0;
            _pendingReleases = 0;
            return;
        }

        Presses = IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
        Releases = IsMouseButtonReleased(MouseButton.Left) ? 1 : 0;
        _frameCount = 0;
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) || IsKeyReleased(KeyboardKey.LeftAlt) || IsKeyReleased(KeyboardKey.RightAlt);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            alt |= key is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt;
            Add(Frame, ref _frameCount, new KeyPress((KeyboardKey)key, alt, shift));
        }
    }

    /// <summary>Whether the key was pressed since the frame before.</summary>
    public static bool Pressed(KeyboardKey key)
    {
        foreach (var press in Keys)
        {
            if (press.Key == key)
            {
                return true;
            }
        }

        return false;
    }

    private static void Add(KeyPress[] presses, ref int count, KeyPress press)
    {
        // A frame cannot take more keys than this; the rest of a storm is dropped, as raylib's queue drops it.
        if (count < presses.Length)
        {
            presses[count++] = press;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action == Press && key > 0)
        {
            // GLFW's modifier bits: shift 1, alt 4.
            Add(Pending, ref _pendingCount, new KeyPress((KeyboardKey)key, Alt: (mods & 4) != 0, Shift: (mods & 1) != 0));
        }

        if (_raylibKeys != null)
        {
            _raylibKeys(window, key, scancode, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press)
            {
                _pendingPresses++;
            }
            else if (action == Release)
            {
                _pendingReleases++;
            }
        }

        if (_raylibButtons != null)
        {
            _raylibButtons(window, button, action, mods);
        }
    }
}

/// <summary>A key struck, with whether Alt and Shift were held as it was.</summary>
internal readonly record struct KeyPress(KeyboardKey Key, bool Alt, bool Shift);
