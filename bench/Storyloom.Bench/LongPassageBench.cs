using System.Text;
using BenchmarkDotNet.Attributes;
using Storyloom.Logic;
using Storyloom.Saves;

namespace Storyloom.Bench;

/// <summary>
/// What one passage of <see cref="Characters"/> characters of prose costs outside the label: the
/// episode reader on it (from the file, as the command line reads it, and from a text already in
/// memory, as the episode screen does) and one save of the episode record that holds it. Allocated,
/// set against the text's own size (two bytes a character), is each part's share.
/// </summary>
[MemoryDiagnoser]
public class LongPassageBench
{
    private const string Serie = "1";
    private const string Password = "5b1e0c7a9f2d48e6b3a1c0d9e8f7a6b5c4d3e2f1a0b9c8d7e6f5a4b3c2d1e0f9";

    private DirectoryInfo _folder = null!;
    private string _file = "";
    private string _xml = "";
    private Manager_Save _store = null!;

    [Params(1_000_000)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-long-");
        _xml = Episode(Characters);
        _file = Path.Combine(_folder.FullName, "long.xml");
        File.WriteAllText(_file, _xml);
        Manager_Save.instance?.Destroy();
        _store = new Manager_Save(_folder.FullName, Password);
        Variables.episode = ReadFromString();
        _store.SaveEpisode(Serie, "1");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Destroy();
        _folder.Delete(recursive: true);
    }

    [Benchmark]
    public Episode ReadFromFile()
    {
        using var text = new StreamReader(_file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var episode = new Episode();
        new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(text, episode, "long.xml");
        return episode;
    }

    [Benchmark]
    public Episode ReadFromString()
    {
        var episode = new Episode();
        new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(_xml, episode, "long.xml");
        return episode;
    }

    [Benchmark]
    public void SaveEpisodeRecord() => _store.SaveEpisode(Serie, "1");

    private static string Episode(int characters)
    {
        const string sentence = "The lantern of the old harbour glowed over the quay while the waves rolled in, and Jules said nothing. ";
        var text = new StringBuilder(characters + sentence.Length);
        while (text.Length < characters)
        {
            text.Append(sentence);
        }

        text.Length = characters;
        const string frame = "<format height=\"1920\"/><position x=\"0\" y=\"0\"/><scale x=\"1\" y=\"1\"/><background><image></image></background>";
        const string box = "<margin top=\"0\" bottom=\"0\" left=\"0\" right=\"0\"/><padding top=\"0\" bottom=\"0\" left=\"0\" right=\"0\"/>";
        return "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<episode><passages>\n"
            + $"<passage id=\"p0\" type=\"narration\">{frame}<next transition=\"none\">p1</next><textes><texte><valign>top</valign><text>{text}</text>{box}</texte></textes><entities/><animations/></passage>\n"
            + $"<passage id=\"p1\" type=\"end\"/>\n</passages></episode>\n";
    }
}
