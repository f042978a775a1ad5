using Storyloom.Logic;

namespace Storyloom.Tests.Story;

/// <summary>Small episode texts for the reader tests.</summary>
internal static class EpisodeXmlFixture
{
    public const string MarginXml = """<margin top="1" bottom="2" left="3" right="4"/>""";
    public const string PaddingXml = """<padding top="5" bottom="6" left="7" right="8"/>""";

    /// <summary>A text block with only its required children.</summary>
    public static string TextBlock(string text = "Hello") => $"<texte><text>{text}</text>{MarginXml}{PaddingXml}</texte>";

    /// <summary>A slot passage (narration, dialog, info) with only its required children, plus <paramref name="more"/>.</summary>
    public static string Slot(string id, string type = "narration", string next = "p2", string more = "") =>
        $"""<passage id="{id}" type="{type}"><format height="500"/><next>{next}</next><background/><textes>{TextBlock()}</textes>{more}</passage>""";

    /// <summary>A choice with only its required children, plus <paramref name="more"/>.</summary>
    public static string Choice(string text = "Go", string target = "p3", string more = "") =>
        $"""<choice><format height="120"/><entities/><background/>{MarginXml}{more}<text>{text}</text><target>{target}</target></choice>""";

    public static string Document(string body) => "<episode>\n" + body + "\n</episode>";

    public static Episode Read(string body, Episode? into = null)
    {
        var episode = into ?? new Episode();
        new EpisodeReader(new StoryLogic()).ReadEpisode(Document(body), episode);
        return episode;
    }

    public static Passage ReadOne(string passage) => Assert.Single(Read(passage).D_Passage).Value;
}
