using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Storyloom.Engine.Audio;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Desktop.Window;

/// <summary>The window's side of the platform: raylib's mouse and keys, drawing, music and the desktop's programs.</summary>
internal sealed class RaylibPlatform : IPlatform, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly DrawListRenderer _renderer;
    private static readonly TimeSpan PrepareBudget = TimeSpan.FromMilliseconds(2);
    private const int BandBytes = 256 * 1024;
    private readonly Queue<Texture> _toPrepare = new();
    private readonly SideBars _bars;
    private readonly bool _audio;
    private readonly PressLatch _left = new();
    private readonly X11ButtonEvents? _buttonEvents = X11ButtonEvents.Open();

    public RaylibPlatform(DeviceInfo device, bool audio)
    {
        Device = device;
        _audio = audio;
        _renderer = new DrawListRenderer(_textures);
        _bars = new SideBars(_textures);
        Log.Info(_buttonEvents is null
            ? "INPUT: the mouse buttons are read from their state each frame"
            : "INPUT: the mouse buttons are read from the display's input events, so no click is too short");
    }

    public DeviceInfo Device { get; }

    public bool DrawsFrames => true;

    /// <summary>The drawing area in render pixels, refreshed by the host before each frame.</summary>
    public (int X, int Y, int Width, int Height) Area { get; set; }

    public Vector2 ScreenSize => new(Area.Width, Area.Height);

    public bool QuitRequested { get; private set; }

    /// <summary>A scripted first finger that takes the mouse's place: down, or lifted for one frame.</summary>
    public (Vector2 Position, bool Down)? ScriptedPointer { get; set; }

    public void ReadInput(InputFrame frame)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        var mouse = Raylib.GetMousePosition() * dpi;
        var local = new Vector2(mouse.X - Area.X, Area.Y + Area.Height - mouse.Y);
        var inside = local.X >= 0 && local.Y >= 0 && local.X <= Area.Width && local.Y <= Area.Height;
        if (Raylib.IsWindowFocused() || inside)
        {
            frame.Mouse = local;
        }

        // Read every frame, a scripted one too, so that the events do not pile up.
        var events = _buttonEvents?.Drain(1) ?? 0;
        if (ScriptedPointer is { } scripted)
        {
            frame.Pointers.Add(new PointerSample(0, scripted.Position, scripted.Down));
            if (!scripted.Down)
            {
                ScriptedPointer = null;
            }
        }
        else
        {
            // Events of clicks on other windows (one over ours) are not counted.
            var down = _left.Next(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsCursorOnScreen() ? events : 0);
            if (down || _left.Changed)
            {
                frame.Pointers.Add(new PointerSample(0, local, down));
            }
        }

        foreach (var (key, native) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyDown(native))
            {
                frame.KeysDown[(int)key] = true;
            }

            if (Raylib.IsKeyPressed(native) || Raylib.IsKeyPressedRepeat(native))
            {
                frame.KeysPressed.Add(key);
            }
        }

        // The side buttons go back, as they do in a browser.
        if (Raylib.IsMouseButtonDown(MouseButton.Back) || Raylib.IsMouseButtonDown(MouseButton.Side))
        {
            frame.KeysDown[(int)Key.MouseBack] = true;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Back) || Raylib.IsMouseButtonPressed(MouseButton.Side))
        {
            frame.KeysPressed.Add(Key.MouseBack);
        }

        // raylib's key state, like its buttons', keeps only where each key stands after its event poll,
        // so a tap pressed and released within one poll never shows as pressed there; its queue of the
        // presses of the poll keeps them (up to 16 a frame, past which the state above still has those
        // held down).
        for (var native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            if (KeyMap.From((KeyboardKey)native) is { } key && !frame.KeysPressed.Contains(key))
            {
                frame.KeysPressed.Add(key);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            frame.Typed.Append(char.ConvertFromUtf32(c));
        }

        frame.Wheel = Raylib.GetMouseWheelMove();
    }

    /// <summary>How long the last <see cref="Present"/> took (in <see cref="Stopwatch"/> ticks): the uploads and the draw list handed to GL.</summary>
    public long PresentTicks { get; private set; }

    public void Present(DrawList drawList)
    {
        var started = Stopwatch.GetTimestamp();
        PrepareSome();

        var dpi = Raylib.GetWindowScaleDPI();
        _bars.Draw(drawList, Letterbox.Fit(Area.Width, Area.Height), Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), dpi);
        _renderer.Draw(drawList, Area, dpi, Raylib.GetRenderHeight());
        PresentTicks = Stopwatch.GetTimestamp() - started;
    }

    public void ReleaseTexture(Texture texture) => _textures.Release(texture);

    public void PrepareTexture(Texture texture) => _toPrepare.Enqueue(texture);

    /// <summary>
    /// Uploads queued textures, a band of rows at a time, until this frame's budget is spent (at least one
    /// band): a full-screen picture is 2 to 11 ms of copying in software GL and small ones a tenth of a
    /// millisecond, so a large one goes up over a few frames and none of them drops for it.
    /// </summary>
    private void PrepareSome()
    {
        var start = Stopwatch.GetTimestamp();
        while (_toPrepare.TryPeek(out var texture))
        {
            // About a quarter of a megabyte a band: a fraction of a millisecond even in software GL.
            var rows = Math.Max(1, BandBytes / (texture.Width * 4));
            if (_textures.UploadSome(texture, rows))
            {
                _toPrepare.Dequeue();
            }

            if (Stopwatch.GetElapsedTime(start) >= PrepareBudget)
            {
                return;
            }
        }
    }

    public bool PreparingTextures => _toPrepare.Count > 0;

    public bool IsPrepared(Texture texture) => _textures.IsUploaded(texture);

    public IAudioChannel OpenAudio(string filePath)
    {
        if (_audio && Raylib.IsAudioDeviceReady() && RaylibAudioChannel.Open(filePath) is { } channel)
        {
            return channel;
        }

        return new SilentAudioChannel(filePath);
    }

    public bool OpenUri(string uri) => SystemShell.OpenUri(uri);

    public bool StartFileExplorer(string argument) => SystemShell.StartFileExplorer(argument);

    public void Quit() => QuitRequested = true;

    public void Dispose()
    {
        _bars.Dispose();
        _buttonEvents?.Dispose();
        _textures.Dispose();
    }
}
