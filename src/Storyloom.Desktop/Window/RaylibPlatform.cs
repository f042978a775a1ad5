using System.Numerics;
using Raylib_cs;
using Storyloom.Engine.Audio;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Platform;

namespace Storyloom.Desktop.Window;

/// <summary>The window's side of the platform: raylib's mouse and keys, drawing, music and the desktop's programs.</summary>
internal sealed class RaylibPlatform : IPlatform, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly DrawListRenderer _renderer;
    private readonly SideBars _bars;
    private readonly bool _audio;
    private bool _releaseNext;

    public RaylibPlatform(DeviceInfo device, bool audio)
    {
        Device = device;
        _audio = audio;
        _renderer = new DrawListRenderer(_textures);
        _bars = new SideBars(_textures);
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

        if (ScriptedPointer is { } scripted)
        {
            frame.Pointers.Add(new PointerSample(0, scripted.Position, scripted.Down));
            if (!scripted.Down)
            {
                ScriptedPointer = null;
            }
        }
        else if (_releaseNext)
        {
            _releaseNext = false;
            frame.Pointers.Add(new PointerSample(0, local, Down: false));
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            frame.Pointers.Add(new PointerSample(0, local, Down: true));
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Pressed and released between two frames: the press shows now, the release next frame, so the click is not lost.
            frame.Pointers.Add(new PointerSample(0, local, Down: true));
            _releaseNext = true;
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            frame.Pointers.Add(new PointerSample(0, local, Down: false));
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

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            frame.Typed.Append(char.ConvertFromUtf32(c));
        }

        frame.Wheel = Raylib.GetMouseWheelMove();
    }

    public void Present(DrawList drawList)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        _bars.Draw(drawList, Area, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), dpi);
        _renderer.Draw(drawList, Area, dpi, Raylib.GetRenderHeight());
    }

    public void ReleaseTexture(Texture texture) => _textures.Release(texture);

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
        _textures.Dispose();
    }
}
