using Storyloom.Engine.Graphics;
using Storyloom.Flow;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    private readonly NodesAhead _nodesAhead = new();

    // Backgrounds the next slot may show, to be softened for the fill behind it before it shows.
    private readonly Queue<Sprite> _softenAhead = new();

    /// <summary>The copies of the templates made ahead for the next slot or panel.</summary>
    internal NodesAhead NodesAhead => _nodesAhead;

    /// <summary>
    /// While the reader reads, hands the host the pictures of the slot the next tap (or any pick of the
    /// panel) shows, so that their textures are on the GPU before that slot's first frame: a picture shown
    /// before and cleared since has lost its copy, and uploading a background again would drop that frame.
    /// Only pictures already decoded are handed over; nothing here reads a file.
    /// </summary>
    private void PrepareWhatComesNext()
    {
        if (!prefetchPictures || _stepper is not { } stepper || Variables.episode is not { } episode)
        {
            return;
        }

        var pictures = PicturesFromResources;
        _softenAhead.Clear();
        _nodesAhead.StartWants();
        switch (stepper.Awaits)
        {
            case StepperWait.Tap:
            case StepperWait.Delay:
                PrepareFrom(episode, stepper.NextId, pictures);
                break;
            case StepperWait.Pick when stepper.PanelId is { } panel && episode.D_Passage.TryGetValue(panel, out var choices):
                foreach (var place in stepper.PanelOffered)
                {
                    PrepareFrom(episode, choices.L_Choice[place].target, pictures);
                }

                break;
        }

        _nodesAhead.EndWants();
    }

    /// <summary>The copies of the templates the first slot after the loading is built of, made in the loading panel's frames.</summary>
    private void PrepareFirstSlot(Episode episode, string start)
    {
        if (!prefetchPictures)
        {
            return;
        }

        _nodesAhead.StartWants();
        PrepareFrom(episode, start, pictures: false);
        _nodesAhead.EndWants();
    }

    /// <summary>
    /// Prepares what the story shows when it goes to <paramref name="id"/>: the slot, panel or end it stops at,
    /// through the passages that show nothing (conditions, assignments, jumps), each branch of a condition
    /// followed, a few passages deep; a split slot brings the next one below it at once, so that one too.
    /// </summary>
    private void PrepareFrom(Episode episode, string id, bool pictures, int depth = 0)
    {
        for (var step = depth; step < AheadSearch && episode.D_Passage.TryGetValue(id, out var passage); step++)
        {
            switch (passage.type)
            {
                case Variables.PassageType.Condition:
                    // Nested conditions share the walk's depth, so a wide tree (or a loop of them) stays a short walk.
                    foreach (var branch in passage.L_Condition)
                    {
                        PrepareFrom(episode, branch.target, pictures, step + 1);
                    }

                    return;
                case Variables.PassageType.Variable:
                case Variables.PassageType.Jump:
                case Variables.PassageType.Achievement:
                    id = passage.idNext;
                    continue;
                case Variables.PassageType.Choice:
                    _nodesAhead.Want(template_ChoiceSlot, 1);
                    _nodesAhead.Want(Variables.screenRatio == Variables.aspectRatio.Tall ? template_Choice_Tall : template_Choice, passage.L_Choice.Count);
                    return;
                case Variables.PassageType.End:
                    _nodesAhead.Want(template_End, 1);
                    return;
            }

            // A seen passage: its slot, its pictures' element and one label per text.
            if (pictures)
            {
                PreparePassage(episode, id);
            }

            var info = passage.type == Variables.PassageType.Info;
            _nodesAhead.Want(template_Slot, 1);
            _nodesAhead.Want(template_Background, 1);
            _nodesAhead.Want(template_Entity, passage.L_Entities.Count);
            _nodesAhead.Want(info ? template_Label_InfoParent : template_LabelParent, passage.L_Textes.Count);
            _nodesAhead.Want(info ? template_Label_Info : template_Label, passage.L_Textes.Count);
            if (passage.transitionNext != Variables.TransitionType.Split)
            {
                return;
            }

            id = passage.idNext;
        }
    }

    /// <summary>Passages walked from a target to what it shows: the few in front of it, not a walk of the story.</summary>
    private const int AheadSearch = 8;

    /// <summary>Each frame while the reader reads: a few of the copies wanted ahead are made.</summary>
    private void MakeNodesAhead()
    {
        if (!prefetchPictures)
        {
            return;
        }

        // One softened background a frame (a few thousand samples of a large picture), else the copies.
        if (_softenAhead.TryDequeue(out var background))
        {
            underlay_Story?.Prepare(background, rect_MainCanvas?.SizeDelta ?? System.Numerics.Vector2.Zero);
            return;
        }

        _nodesAhead.MakeSome();
    }

    private void PreparePassage(Episode episode, string id)
    {
        if (!episode.D_Passage.TryGetValue(id, out var passage) || Manager_Request.instance is not { Node.World: { } holderWorld } holder || holderWorld != World)
        {
            return;
        }

        PrepareCached(holder, passage.background.name);
        if (CachedSprite(holder, passage.background.name) is { } background)
        {
            _softenAhead.Enqueue(background);
        }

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
        if (CachedSprite(holder, name) is { } sprite)
        {
            World.Platform.PrepareTexture(sprite.Texture);
        }
    }

    private static Sprite? CachedSprite(Manager_Request holder, string? name) =>
        name is { Length: >= 4 } && holder.Cache.Peek(name[..^4]) is Sprite sprite ? sprite : null;

    /// <summary>
    /// The first slot's background softened for the fill behind it, once its picture is decoded: in the
    /// loading panel's frames rather than in the first slot's.
    /// </summary>
    private void PrepareFirstBackground(Episode episode, string start)
    {
        if (prefetchPictures && PicturesFromResources && Manager_Request.instance is { Node.World: { } holderWorld } holder && holderWorld == World
            && episode.D_Passage.TryGetValue(start, out var passage) && CachedSprite(holder, passage.background.name) is { } background)
        {
            underlay_Story?.Prepare(background, rect_MainCanvas?.SizeDelta ?? System.Numerics.Vector2.Zero);
        }
    }
}
