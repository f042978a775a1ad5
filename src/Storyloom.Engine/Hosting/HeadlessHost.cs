using System.Numerics;
using Storyloom.Engine.Audio;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Platform;

namespace Storyloom.Engine.Hosting;

/// <summary>
/// A host without a window: a manual clock, scripted touches and keys, and no drawing (the world can still
/// build its draw list). System services are recorded instead of carried out, so tests can assert on them.
/// </summary>
public sealed class HeadlessHost : IPlatform
{
    private readonly InputFrame _next = new();
    private readonly Dictionary<int, (Vector2 Position, bool Down)> _fingers = [];
    private readonly List<SilentAudioChannel> _channels = [];
    private readonly List<int> _lifted = [];

    public HeadlessHost(WorldOptions? options = null, Vector2? screenSize = null, DeviceInfo? device = null)
    {
        ScreenSize = screenSize ?? new Vector2(1080, 1920);
        Device = device ?? new DeviceInfo("headless-device", "Headless", "Headless", "0.0.0", "en");
        World = new World(this, options);
    }

    public World World { get; }

    public Vector2 ScreenSize { get; set; }

    public DeviceInfo Device { get; set; }

    public bool DrawsFrames => false;

    /// <summary>Seconds a frame stands for when no duration is given: 60 frames a second.</summary>
    public float FrameDuration { get; set; } = 1f / 60f;

    public List<string> OpenedUris { get; } = [];

    public List<string> ExplorerArguments { get; } = [];

    public List<Texture> ReleasedTextures { get; } = [];

    /// <summary>The textures the world asked to have ready ahead of their first draw; nothing is uploaded here.</summary>
    public List<Texture> PreparedTextures { get; } = [];

    public IReadOnlyList<SilentAudioChannel> AudioChannels => _channels;

    public bool QuitRequested { get; private set; }

    /// <summary>Runs one frame.</summary>
    public void Step(float? seconds = null) => World.Frame(seconds ?? FrameDuration);

    public void StepFrames(int count, float? seconds = null)
    {
        for (var i = 0; i < count; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs frames of <see cref="FrameDuration"/> until at least this much time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-6;
        while (World.Time.TimeAsDouble < end)
        {
            Step();
        }
    }

    /// <summary>Puts a finger down (or moves it, if down) at a screen position (pixels, y up); it takes effect next frame.</summary>
    public void TouchDown(Vector2 position, int finger = 0) => _fingers[finger] = (position, true);

    public void TouchMove(Vector2 position, int finger = 0) => TouchDown(position, finger);

    /// <summary>Lifts a finger, where it is or at a position; it takes effect next frame.</summary>
    public void TouchUp(int finger = 0, Vector2? position = null)
    {
        if (_fingers.TryGetValue(finger, out var state))
        {
            _fingers[finger] = (position ?? state.Position, false);
        }
    }

    /// <summary>Presses and releases at a screen position: two frames.</summary>
    public void Tap(Vector2 position, int finger = 0)
    {
        TouchDown(position, finger);
        Step();
        TouchUp(finger);
        Step();
    }

    /// <summary>Taps the centre of a node found by name (a path works too); throws when there is none.</summary>
    public void Tap(string nodeName)
    {
        var node = World.Find(nodeName) ?? World.FindDescendant(nodeName)
            ?? throw new InvalidOperationException($"no node named '{nodeName}' to tap");
        Tap(ScreenCenter(node));
    }

    /// <summary>Drags from one point to another over a number of frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int finger = 0)
    {
        TouchDown(from, finger);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            TouchMove(Vector2.Lerp(from, to, i / (float)frames), finger);
            Step();
        }

        TouchUp(finger);
        Step();
    }

    /// <summary>A node's centre in screen pixels.</summary>
    public static Vector2 ScreenCenter(Node node)
    {
        var (bl, _, tr, _) = node.Rect.WorldCorners;
        return (bl + tr) / 2;
    }

    /// <summary>Holds a key down from the next frame on.</summary>
    public void KeyDown(Key key) => _next.KeysDown[(int)key] = true;

    public void KeyUp(Key key) => _next.KeysDown[(int)key] = false;

    /// <summary>Presses a key for the next frame only.</summary>
    public void PressKey(Key key) => _next.KeysPressed.Add(key);

    /// <summary>Types text in the next frame.</summary>
    public void Type(string text) => _next.Typed.Append(text);

    /// <summary>Turns the wheel in the next frame, with the mouse at a position.</summary>
    public void Scroll(float delta, Vector2 at)
    {
        _next.Wheel += delta;
        _next.Mouse = at;
    }

    /// <summary>Puts the mouse over a position (for hover), or takes it away.</summary>
    public void MoveMouse(Vector2? position) => _next.Mouse = position;

    void IPlatform.ReadInput(InputFrame frame)
    {
        _lifted.Clear();
        foreach (var (finger, (position, down)) in _fingers)
        {
            frame.Pointers.Add(new PointerSample(finger, position, down));
            if (!down)
            {
                _lifted.Add(finger);
            }
        }

        foreach (var finger in _lifted)
        {
            _fingers.Remove(finger);
        }

        Array.Copy(_next.KeysDown, frame.KeysDown, frame.KeysDown.Length);
        frame.KeysPressed.AddRange(_next.KeysPressed);
        frame.Typed.Append(_next.Typed);
        frame.Wheel = _next.Wheel;
        frame.Mouse = _next.Mouse ?? (_fingers.TryGetValue(0, out var mouse) ? mouse.Position : null);
        _next.KeysPressed.Clear();
        _next.Typed.Clear();
        _next.Wheel = 0;
    }

    void IPlatform.Present(DrawList drawList)
    {
    }

    void IPlatform.ReleaseTexture(Texture texture) => ReleasedTextures.Add(texture);

    void IPlatform.PrepareTexture(Texture texture) => PreparedTextures.Add(texture);

    IAudioChannel IPlatform.OpenAudio(string filePath)
    {
        var channel = new SilentAudioChannel(filePath);
        _channels.Add(channel);
        return channel;
    }

    bool IPlatform.OpenUri(string uri)
    {
        OpenedUris.Add(uri);
        return true;
    }

    bool IPlatform.StartFileExplorer(string argument)
    {
        ExplorerArguments.Add(argument);
        return true;
    }

    void IPlatform.Quit() => QuitRequested = true;
}
