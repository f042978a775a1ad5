using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// TEMPORARY: stands in for the lobby (<see cref="SceneNumbers.Lobby"/>) until the lobby is built. It says so and offers the
/// way back to the episode screen.
/// </summary>
internal static class LobbyPlaceholderScene
{
    public const string BackButton = "button_BackToEpisode";

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, "Canvas_LobbyPlaceholder");
        canvas.AddChild("Background").Stretch().AddPicture(Color.White, scene.World.Art.VerticalGradient(Color.FromBytes(52, 64, 122), Color.FromBytes(21, 26, 51)));
        canvas.AddChild("Message").AnchorAt(0.5f, 0.5f).At(0, 160).Size(900, 300)
            .AddLabel("The lobby is coming soon.<br><size=70%>Until then, the story waits for you where you left it.</size>", 52, Color.FromBytes(251, 241, 220), HorizontalAlignment.Center, VerticalAlignment.Middle);
        var back = Widgets.Button(canvas, BackButton, "Back to the episode", color: Color.FromBytes(233, 120, 92));
        back.Node.AnchorAt(0.5f, 0.5f).At(0, -120).Size(620, 130);
        back.OnClick.Set(() => back.World.Scenes.Load(SceneNumbers.Episode));
    }
}
