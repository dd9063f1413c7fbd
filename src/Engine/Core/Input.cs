using System.Numerics;

namespace LittleFixes.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game and the runner know by name.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, Delete, F1, F2, F3, F12,
    F11,
}

/// <summary>
/// The pointer, touches and keys as the game sees them this frame. A backend (the window, or a script)
/// feeds raw state between frames; <see cref="BeginFrame"/> turns it into presses and releases.
/// Screen positions are in pixels with the origin at the top left.
/// </summary>
public sealed class Input
{
    private bool _rawDown;
    private Vector2 _rawPosition;
    private bool _queuedPress, _queuedRelease;
    private readonly List<Key> _rawKeys = new();
    private readonly List<Key> _keysThisFrame = new();
    private readonly HashSet<Key> _held = new();
    private readonly List<Touch> _touches = new();
    private readonly System.Text.StringBuilder _rawChars = new();
    private string _charsThisFrame = "";
    private Vector2 _lastPosition;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }
    private float _rawScroll;

    /// <summary>When false only the first finger is reported, as on a phone with multi-touch switched off.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Touches this frame; the pointer counts as finger 0.</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Text typed this frame, for input fields.</summary>
    public string TypedText => _charsThisFrame;

    public int Frame { get; private set; }

    // ---- fed by the backend ----

    public void FeedPointer(Vector2 screenPosition, bool down)
    {
        _rawPosition = screenPosition;
        // A press and release inside one frame must still be seen as both.
        if (down && !_rawDown) _queuedPress = true;
        if (!down && _rawDown) _queuedRelease = true;
        _rawDown = down;
    }

    public void FeedKey(Key key)
    {
        if (key != Key.None) _rawKeys.Add(key);
    }

    public void FeedKeyHeld(Key key, bool held)
    {
        if (held) _held.Add(key); else _held.Remove(key);
    }

    public void FeedText(string text) => _rawChars.Append(text);

    public void FeedScroll(float delta) => _rawScroll += delta;

    // ---- what was fed for the coming frame, for a recorder ----

    public Vector2 FedPointerPosition => _rawPosition;
    public bool FedPointerDown => _rawDown;
    /// <summary>The pointer went down and up again since the last frame.</summary>
    public bool FedPressAndRelease => _queuedPress && _queuedRelease;
    public IReadOnlyList<Key> FedKeys => _rawKeys;
    /// <summary>The text typed since the last frame, control characters left out; "" when none (nothing is made then).</summary>
    public string FedTypedText
    {
        get
        {
            if (_rawChars.Length == 0) return "";
            var b = new System.Text.StringBuilder(_rawChars.Length);
            for (int i = 0; i < _rawChars.Length; i++) if (!char.IsControl(_rawChars[i])) b.Append(_rawChars[i]);
            return b.ToString();
        }
    }

    internal void BeginFrame(int frame)
    {
        Frame = frame;
        PointerPressed = _queuedPress;
        PointerReleased = _queuedRelease;
        PointerHeld = _rawDown;
        _queuedPress = _queuedRelease = false;

        PointerDelta = _rawPosition - _lastPosition;
        _lastPosition = _rawPosition;
        PointerPosition = _rawPosition;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;

        _keysThisFrame.Clear();
        _keysThisFrame.AddRange(_rawKeys);
        _rawKeys.Clear();
        _charsThisFrame = _rawChars.Length == 0 ? "" : _rawChars.ToString();
        _rawChars.Clear();

        _touches.Clear();
        if (PointerPressed) _touches.Add(new Touch(0, PointerPosition, TouchPhase.Began));
        else if (PointerReleased) _touches.Add(new Touch(0, PointerPosition, TouchPhase.Ended));
        else if (PointerHeld) _touches.Add(new Touch(0, PointerPosition, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    public bool GetKeyDown(Key key)
    {
        for (int i = 0; i < _keysThisFrame.Count; i++) if (_keysThisFrame[i] == key) return true;
        return false;
    }

    public bool GetKey(Key key) => _held.Contains(key) || GetKeyDown(key);

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
