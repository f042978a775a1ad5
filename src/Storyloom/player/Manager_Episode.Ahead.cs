using Storyloom.Engine.Graphics;
using Storyloom.Flow;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>
    /// While the reader reads, hands the host the pictures of the slot the next tap (or any pick of the
    /// panel) shows, so that their textures are on the GPU before that slot's first frame: a picture shown
    /// before and cleared since has lost its copy, and uploading a background again would drop that frame.
    /// Only pictures already decoded are handed over; nothing here reads a file.
    /// </summary>
    private void PrepareWhatComesNext()
    {
        if (!prefetchPictures || !PicturesFromResources || _stepper is not { } stepper || Variables.episode is not { } episode)
        {
            return;
        }

        switch (stepper.Awaits)
        {
            case StepperWait.Tap:
            case StepperWait.Delay:
                PreparePassage(episode, stepper.NextId);
                break;
            case StepperWait.Pick when stepper.PanelId is { } panel && episode.D_Passage.TryGetValue(panel, out var choices):
                foreach (var place in stepper.PanelOffered)
                {
                    PreparePassage(episode, choices.L_Choice[place].target);
                }

                break;
        }
    }

    private void PreparePassage(Episode episode, string id)
    {
        if (!episode.D_Passage.TryGetValue(id, out var passage) || Manager_Request.instance is not { Node.World: { } holderWorld } holder || holderWorld != World)
        {
            return;
        }

        PrepareCached(holder, passage.background.name);
        foreach (var entity in passage.L_Entities)
        {
            PrepareCached(holder, entity.sprite);
        }

        foreach (var text in passage.L_Textes)
        {
            PrepareCached(holder, text.background);
        }
    }

    private void PrepareCached(Manager_Request holder, string? name)
    {
        if (name is { Length: >= 4 } && holder.Cache.Peek(name[..^4]) is Sprite sprite)
        {
            World.Platform.PrepareTexture(sprite.Texture);
        }
    }
}
