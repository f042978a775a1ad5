using System.Numerics;
using Storyloom.Engine.Audio;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;

namespace Storyloom.Engine.Platform;

/// <summary>
/// The narrow interface a host gives the world: the screen, input, drawing, audio and the few system
/// services the screens use. The headless host and the window host are its two backends.
/// </summary>
public interface IPlatform
{
    /// <summary>The drawing area in pixels (the portrait area inside a window that is letterboxed).</summary>
    Vector2 ScreenSize { get; }

    DeviceInfo Device { get; }

    /// <summary>Whether the world should build the draw list each frame and hand it to <see cref="Present"/>.</summary>
    bool DrawsFrames { get; }

    /// <summary>Fills the raw input of the frame about to run.</summary>
    void ReadInput(InputFrame frame);

    /// <summary>Draws the frame; called once a frame after the layout, before end-of-frame routines.</summary>
    void Present(DrawList drawList);

    /// <summary>No live node shows this texture any more: free whatever the host made of it.</summary>
    void ReleaseTexture(Texture texture);

    /// <summary>
    /// This texture will soon be drawn: a host that copies textures to the GPU may do it ahead, a bounded
    /// amount per frame, so the frame that first shows it does not pay for the copy. A host that has nothing
    /// to prepare ignores it.
    /// </summary>
    void PrepareTexture(Texture texture)
    {
    }

    /// <summary>Whether textures handed to <see cref="PrepareTexture"/> are still waiting for their copy.</summary>
    bool PreparingTextures => false;

    /// <summary>Whether this texture's copy is wholly made, so drawing it costs no upload (always, for a host that makes none).</summary>
    bool IsPrepared(Texture texture) => true;

    /// <summary>Opens a music stream on a file; a silent channel when there is no audio device.</summary>
    IAudioChannel OpenAudio(string filePath);

    /// <summary>Opens a web or mail address with the system; false when it was refused or failed.</summary>
    bool OpenUri(string uri);

    /// <summary>Starts the desktop's file explorer with an argument ("/select,PATH" or "/open,PATH"); false when there is none.</summary>
    bool StartFileExplorer(string argument);

    /// <summary>Asks the host to close after the current frame.</summary>
    void Quit();
}
