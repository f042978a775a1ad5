using Storyloom.Engine;
using Storyloom.Engine.Audio;
using Storyloom.Saves;

namespace Storyloom.Shell;

/// <summary>
/// The services every scene needs, made by whichever scene opens first and kept across scenes: the
/// save store, the connection error popup and the music player.
/// </summary>
public static class ShellServices
{
    /// <summary>The music clip, a packaged resource.</summary>
    public const string MusicClip = "music/theme";

    /// <param name="settings">The deployment's settings for a new save store; without them the store already living is used.</param>
    public static void Ensure(World world, AppSettings? settings)
    {
        if (settings is not null)
        {
            Manager_Save.GetOrCreate(settings);
        }

        if (Manager_Error.instance is not { Node.IsDestroyed: false } error || error.Node.World != world)
        {
            ErrorPopup.Build(world);
        }

        if (Manager_Audio.instance is not { Node.IsDestroyed: false } audio || audio.Node.World != world)
        {
            var holder = world.Scenes.Persistent.AddRoot("Manager_Audio");
            var source = holder.AddComponent<AudioSource>(s =>
            {
                s.Clip = MusicClip;
                s.Loop = true;
                s.Volume = 0;
            });
            holder.AddComponent<Manager_Audio>(m => m.audioSource = source);
        }
    }
}
