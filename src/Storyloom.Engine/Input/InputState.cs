using System.Numerics;

namespace Storyloom.Engine.Input;

/// <summary>
/// This frame's input: touches with their phases (the mouse is finger 0), key edges, the wheel and typed
/// text. The back key is Escape.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly Dictionary<int, Vector2> _stillDown = [];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _wasKeys = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private string _typed = "";

    /// <summary>Touches of this frame in finger order, those lifted this frame included (phase Ended).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The mouse position in screen pixels (y up), when the host has a mouse.</summary>
    public Vector2? MousePosition { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText => _typed;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _pressed[(int)key];

    public bool GetKeyUp(Key key) => _wasKeys[(int)key] && !_keys[(int)key];

    internal void BeginFrame(InputFrame raw)
    {
        _touches.Clear();
        _stillDown.Clear();
        foreach (var sample in raw.Pointers)
        {
            var had = _down.TryGetValue(sample.FingerId, out var before);
            if (!sample.Down)
            {
                if (had)
                {
                    _touches.Add(new Touch(sample.FingerId, sample.Position, sample.Position - before, TouchPhase.Ended));
                }

                continue;
            }

            var phase = !had ? TouchPhase.Began : sample.Position != before ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(sample.FingerId, sample.Position, had ? sample.Position - before : Vector2.Zero, phase));
            _stillDown[sample.FingerId] = sample.Position;
        }

        foreach (var (finger, position) in _down)
        {
            if (!_stillDown.ContainsKey(finger) && !Listed(raw, finger))
            {
                _touches.Add(new Touch(finger, position, Vector2.Zero, TouchPhase.Ended));
            }
        }

        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        _down.Clear();
        foreach (var (finger, position) in _stillDown)
        {
            _down[finger] = position;
        }

        Array.Copy(_keys, _wasKeys, KeyCount);
        Array.Copy(raw.KeysDown, _keys, KeyCount);
        for (var i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _keys[i] && !_wasKeys[i];
        }

        foreach (var key in raw.KeysPressed)
        {
            _pressed[(int)key] = true;
        }

        WheelDelta = raw.Wheel;
        MousePosition = raw.Mouse;
        _typed = raw.Typed.Length == 0 ? "" : raw.Typed.ToString();
    }

    private static bool Listed(InputFrame raw, int finger)
    {
        foreach (var sample in raw.Pointers)
        {
            if (sample.FingerId == finger)
            {
                return true;
            }
        }

        return false;
    }
}
