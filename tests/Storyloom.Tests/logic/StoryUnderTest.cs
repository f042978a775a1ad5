using Storyloom.JsExpr;
using Storyloom.Logic;
using Storyloom.Player;
using Storyloom.Tests.Saves;

namespace Storyloom.Tests.Logic;

/// <summary>
/// The story logic and a reader declaring through it, on a current episode of the app state, with a live save store on a
/// fresh data folder and the language's traces off; tests using it belong to the app-state collection.
/// </summary>
internal sealed class StoryUnderTest : IDisposable
{
    private readonly StoreUnderTest _saves = new();

    public StoryUnderTest()
    {
        Variables.episode = new Episode();
        // The screen's source of the previous episode: these tests set the app state as the lobby would.
        Logic = new StoryLogic { expressionOptions = JsOptions.Quiet, PreviousEpisodes = new AppStatePreviousEpisode() };
        Reader = new EpisodeReader(Logic);
    }

    public StoryLogic Logic { get; }

    public EpisodeReader Reader { get; }

    public StoreUnderTest Saves => _saves;

    public Episode Episode => Variables.episode!;

    public StoryUnderTest Global(string name, object? value)
    {
        Episode.D_Global_Current[name] = Make(name, value);
        return this;
    }

    public StoryUnderTest Local(string name, object? value)
    {
        Episode.D_Local_Current[name] = Make(name, value);
        return this;
    }

    public void Dispose() => _saves.Dispose();

    private static Var Make(string name, object? value) => value switch
    {
        int number => new Var(name, number),
        bool flag => new Var(name, flag),
        _ => new Var(name, (string?)value),
    };
}
