using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Input;

/// <summary>
/// Keys and touches of one world. A host writes the raw device state (keys held, pointers down and
/// where) at any time; at frame start the state is latched so a whole frame sees one picture:
/// down and up edges last exactly one frame. The left mouse button is finger 0.
/// A press can be consumed so that one press has one consumer.
/// </summary>
public sealed class InputState : IWorldSystem
{
    private const int MaxFingers = 10;

    private readonly bool[] _rawKeys = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _consumed = new bool[(int)Key.Count];
    private readonly bool[] _pendingDown = new bool[(int)Key.Count];
    private readonly bool[] _pendingUp = new bool[(int)Key.Count];

    private readonly bool[] _rawPointerDown = new bool[MaxFingers];
    private readonly Vector2[] _rawPointerPos = new Vector2[MaxFingers];
    private readonly bool[] _pointerDown = new bool[MaxFingers];
    private readonly bool[] _pendingPointerDown = new bool[MaxFingers];
    private readonly bool[] _pendingPointerUp = new bool[MaxFingers];
    private readonly Vector2[] _pointerPos = new Vector2[MaxFingers];
    private readonly Touch[] _touches = new Touch[MaxFingers];
    private readonly bool[] _touchConsumed = new bool[MaxFingers];
    private int _touchCount;
    private readonly System.Text.StringBuilder _rawText = new();
    private string _text = string.Empty;

    public int Order => -1000;

    /// <summary>Screen height in pixels, used to flip window coordinates (y down) to y up.</summary>
    public int ScreenHeight { get; set; } = 1920;
    public float MouseWheel { get; private set; }
    private float _rawWheel;

    /// <summary>Set while a text field has focus; game keys are then ignored by their readers.</summary>
    public object? TextFocus { get; set; }

    // ---- host side -------------------------------------------------------------

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down && !_rawKeys[k]) _pendingDown[k] = true;
        if (!down && _rawKeys[k]) _pendingUp[k] = true;
        _rawKeys[k] = down;
    }

    /// <summary>Pointer in window pixels (origin top-left, y down).</summary>
    public void SetPointer(int finger, float windowX, float windowY, bool down)
    {
        if (finger < 0 || finger >= MaxFingers) return;
        _rawPointerPos[finger] = new Vector2(windowX, ScreenHeight - windowY);
        if (down && !_rawPointerDown[finger]) _pendingPointerDown[finger] = true;
        if (!down && _rawPointerDown[finger]) _pendingPointerUp[finger] = true;
        _rawPointerDown[finger] = down;
    }

    public void AddText(string text) => _rawText.Append(text);
    public void AddWheel(float delta) => _rawWheel += delta;

    // ---- frame ---------------------------------------------------------------

    public void OnFrameStart()
    {
        float dt = World.Current?.Time.UnscaledDeltaTime ?? 0f;
        for (int k = 0; k < _held.Length; k++)
        {
            // Edges since the last latch; a tap inside one frame shows as down, held and up together.
            _down[k] = _pendingDown[k];
            _up[k] = _pendingUp[k];
            _held[k] = _rawKeys[k] || _pendingDown[k];
            _consumed[k] = false;
            _pendingDown[k] = false;
            _pendingUp[k] = false;
        }

        _touchCount = 0;
        Array.Clear(_touchConsumed);
        for (int f = 0; f < MaxFingers; f++)
        {
            bool was = _pointerDown[f];
            bool now = _rawPointerDown[f];
            bool began = !was && (now || _pendingPointerDown[f]);
            // A press and release inside one frame shows as Began now and Ended next frame.
            bool ended = was && (!now || _pendingPointerUp[f]);
            var pos = _rawPointerPos[f];
            if (began || now || ended)
            {
                var delta = began ? Vector2.Zero : pos - _pointerPos[f];
                _touches[_touchCount++] = new Touch
                {
                    FingerId = f,
                    Position = pos,
                    RawPosition = pos,
                    DeltaPosition = delta,
                    DeltaTime = dt,
                    Phase = began ? TouchPhase.Began : ended ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
                    TapCount = 1,
                };
            }
            _pointerDown[f] = began || (now && !ended);
            _pointerPos[f] = pos;
            _pendingPointerDown[f] = false;
            _pendingPointerUp[f] = false;
        }

        _text = _rawText.Length == 0 ? string.Empty : _rawText.ToString();
        _rawText.Clear();
        MouseWheel = _rawWheel;
        _rawWheel = 0;
    }

    // ---- reading -------------------------------------------------------------

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key] && !_consumed[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Takes this frame's press of the key; later readers no longer see it.</summary>
    public bool ConsumeKeyDown(Key key)
    {
        if (!GetKeyDown(key)) return false;
        _consumed[(int)key] = true;
        return true;
    }

    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => _touches[index];
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    public Vector2 MousePosition => _pointerPos[0];
    public bool GetMouseButton(int button) => button == 0 && _pointerDown[0];
    public bool GetMouseButtonDown(int button)
    {
        if (button != 0) return false;
        for (int i = 0; i < _touchCount; i++) if (_touches[i].FingerId == 0 && _touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }
    public bool GetMouseButtonUp(int button)
    {
        if (button != 0) return false;
        for (int i = 0; i < _touchCount; i++) if (_touches[i].FingerId == 0 && _touches[i].Phase == TouchPhase.Ended) return true;
        return false;
    }

    /// <summary>Characters typed this frame.</summary>
    public string InputString => _text;

    // ---- touch consumption -----------------------------------------------------

    /// <summary>
    /// Takes this frame's touch of the finger (a UI control that handled it, say); returns false when
    /// another reader took it first. Touches stay readable; consumers check <see cref="IsTouchConsumed"/>.
    /// </summary>
    public bool ConsumeTouch(int fingerId)
    {
        if ((uint)fingerId >= MaxFingers || _touchConsumed[fingerId] || !HasTouch(fingerId)) return false;
        _touchConsumed[fingerId] = true;
        return true;
    }

    public bool IsTouchConsumed(int fingerId) => (uint)fingerId < MaxFingers && _touchConsumed[fingerId];

    /// <summary>Takes this frame's press of the left mouse button (finger 0).</summary>
    public bool ConsumeMouseButtonDown(int button) =>
        GetMouseButtonDown(button) && !IsTouchConsumed(0) && ConsumeTouch(0);

    private bool HasTouch(int fingerId)
    {
        for (int i = 0; i < _touchCount; i++) if (_touches[i].FingerId == fingerId) return true;
        return false;
    }

    // ---- pixel density ---------------------------------------------------------

    /// <summary>Density used when the monitor does not report a believable one.</summary>
    public float FallbackDpi { get; set; } = 160f;

    /// <summary>Pixels per inch of the screen; written into the world's <see cref="Screen.Dpi"/>.</summary>
    public float Dpi => World.Current?.App.Dpi ?? FallbackDpi;

    /// <summary>
    /// Sets the density from the monitor's size in pixels and millimetres (as the window reports
    /// them), times the surface pixels per monitor pixel when the game surface is scaled into the
    /// window; a missing or implausible size gives <see cref="FallbackDpi"/>. Returns the density used.
    /// </summary>
    public float SetMonitorSize(float widthPixels, float widthMillimetres, float surfacePixelsPerMonitorPixel = 1f)
    {
        float dpi = widthMillimetres > 0 && widthPixels > 0 ? widthPixels / (widthMillimetres / 25.4f) * surfacePixelsPerMonitorPixel : 0f;
        if (!float.IsFinite(dpi) || dpi < 50f || dpi > 1200f)
        {
            Log.Info($"InputState: Monitor size {widthPixels} px / {widthMillimetres} mm gives no usable density; using {FallbackDpi} dpi.");
            dpi = FallbackDpi;
        }
        var world = World.Current;
        if (world != null) world.App.Dpi = dpi;
        return dpi;
    }
}

/// <summary>The current world's input.</summary>
public static class Input
{
    public static InputState State => World.Require().GetSystem<InputState>() ?? throw new InvalidOperationException("The world has no input.");

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool ConsumeKeyDown(Key key) => State.ConsumeKeyDown(key);
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Vector2 MousePosition => State.MousePosition;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static float MouseWheel => State.MouseWheel;
    public static bool HasTextFocus => State.TextFocus != null;
    public static bool ConsumeTouch(int fingerId) => State.ConsumeTouch(fingerId);
    public static bool IsTouchConsumed(int fingerId) => State.IsTouchConsumed(fingerId);
    public static bool ConsumeMouseButtonDown(int button) => State.ConsumeMouseButtonDown(button);
    /// <summary>Pixels per inch of the screen.</summary>
    public static float Dpi => Screen.Dpi;
    /// <summary>How the device is held (a desktop: landscape while the surface is wider than tall).</summary>
    public static DeviceOrientation DeviceOrientation => World.Require().App.DeviceOrientation;
}
